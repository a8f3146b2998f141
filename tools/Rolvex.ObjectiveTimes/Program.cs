using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Rolvex.Engine;
using Rolvex.ObjectiveTimes;

// Derives the time limits of the level objectives from seeded headless races:
//   dotnet run -c Release --project tools/Rolvex.ObjectiveTimes [-- --jobs N]
// writes content/data/objectives/level_race_times.json (the measured times) and the limits into
// content/data/objectives/level_objectives.json, and prints the table of limits.
const int Seeds = 9;

if (args.Length == 2 && args[0] == "--measure")
{
    // child: measures the given levels and prints one line of JSON per level
    Log.ToConsole = false;
    foreach (var level in args[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)))
    {
        var measured = new RaceTimes.LevelTimes
        {
            level = level,
            with = Enumerable.Range(1, Seeds).Select(seed => LevelRaces.Run(level, seed, true)).ToArray(),
            without = Enumerable.Range(1, Seeds).Select(seed => LevelRaces.Run(level, seed, false)).ToArray(),
        };
        Console.WriteLine(JsonSerializer.Serialize(measured));
    }
    return 0;
}

int jobs = args.Length == 2 && args[0] == "--jobs" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6;
string root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "Rolvex.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("run from inside the repository");
string folder = Path.Combine(root, "content", "data", "objectives");
string objectivesPath = Path.Combine(folder, "level_objectives.json");
var lines = File.ReadAllLines(objectivesPath);

// the records with a time target: (line, level, index, target name)
var record = new Regex("\"level\": (\\d+), \"index\": (\\d+).*?\"name\": \"([a-z_]+)\"");
var timed = lines.Select((text, i) => (i, m: record.Match(text)))
    .Where(x => x.m.Success && TimeObjective.IsTime(x.m.Groups[3].Value))
    .Select(x => (line: x.i, level: int.Parse(x.m.Groups[1].Value), index: int.Parse(x.m.Groups[2].Value), name: x.m.Groups[3].Value))
    .ToList();
var levels = timed.Select(t => t.level).Distinct().OrderBy(l => l).ToList();

var clock = Stopwatch.StartNew();
var chunks = levels.Select((level, i) => (level, i)).GroupBy(x => x.i % jobs, x => x.level).ToList();
var results = chunks.AsParallel().WithDegreeOfParallelism(jobs).SelectMany(chunk => Measure(chunk.ToList())).ToList();
var times = new RaceTimes { seeds = Seeds, attempts = LevelRaces.Attempts, levels = results.OrderBy(l => l.level).ToList() };
File.WriteAllText(Path.Combine(folder, RaceTimes.FileName), times.ToJson());
Console.WriteLine($"measured {levels.Count} levels x {Seeds} seeds with and without power-ups in {clock.Elapsed.TotalSeconds:0} s");

Console.WriteLine("| level | objective | limit | fastest with power-ups | median without |");
Console.WriteLine("|---|---|---|---|---|");
int failures = 0;
foreach (var t in timed)
{
    var l = times.For(t.level);
    // a level's sum is told in half minutes: where none lies between the runs, the objective asks for each race
    // (then for one race) under a limit in seconds instead
    var kinds = TimeObjective.Names.Take(Array.IndexOf(TimeObjective.Names, t.name) + 1).Reverse().ToList();
    string name = t.name;
    long? limit = null, fastest = null, median = null;
    foreach (var kind in kinds)
    {
        name = kind;
        fastest = TimeObjective.Fastest(kind, l.with);
        median = TimeObjective.Median(kind, l.without);
        limit = fastest == null ? null : Limits.Choose(kind, t.level, fastest.Value, median);
        if (limit != null) break;
    }
    if (limit == null) { failures++; name = t.name; }
    else
    {
        lines[t.line] = lines[t.line]
            .Replace($"\"description\": \"{TimeObjective.Template(t.name)}\"", $"\"description\": \"{TimeObjective.Template(name)}\"")
            .Replace($"\"name\": \"{t.name}\"", $"\"name\": \"{name}\"");
        lines[t.line] = Regex.Replace(lines[t.line], "(\"name\": \"" + name + "\".*?\"value\": )\\d+", "${1}" + limit.Value.ToString(CultureInfo.InvariantCulture));
    }
    Console.WriteLine($"| {t.level} | {t.index}: {TimeObjective.Text(name, limit)} | {Seconds(limit)} | {Seconds(fastest)} | {Seconds(median)} |");
}
File.WriteAllText(objectivesPath, string.Join("\n", lines) + "\n");
if (failures > 0) Console.WriteLine($"{failures} objectives have no limit between the fastest run with power-ups and the median without; their values were kept");
return failures > 0 ? 1 : 0;

static string Seconds(long? cs) => cs == null ? "none" : (cs.Value / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";

// runs this tool as a child process on some levels and reads its lines back
static IEnumerable<RaceTimes.LevelTimes> Measure(List<int> levels)
{
    var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
    {
        RedirectStandardOutput = true,
        UseShellExecute = false,
    };
    start.ArgumentList.Add(typeof(LevelRaces).Assembly.Location);
    start.ArgumentList.Add("--measure");
    start.ArgumentList.Add(string.Join(",", levels));
    using var process = Process.Start(start)!;
    var found = new List<RaceTimes.LevelTimes>();
    while (process.StandardOutput.ReadLine() is { } line)
        if (line.StartsWith('{')) found.Add(JsonSerializer.Deserialize<RaceTimes.LevelTimes>(line));
    process.WaitForExit();
    if (process.ExitCode != 0 || found.Count != levels.Count) throw new InvalidOperationException($"measuring levels {string.Join(",", levels)} failed");
    return found;
}
