/*
 * Counts marbles falling off the track by running many races in child processes of the same
 * program. The parent writes each race as an item "mode seed line", and Run deals the items out
 * through the CHILD variable; a child takes them through RunChild and RunOne and prints
 * tab-separated FALL and RACE lines, which Parse turns back into records for Report. The two sides
 * share only that text, so the fields written in RunOne and read in Parse have to change together.
 * A fall is noticed by matching the text of a log line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Bench;

/// <summary>
/// Marbles that leave the track, counted where they leave: every master line with two seeds and six marbles, raced
/// without power-ups and with every marble firing its loadout, and massive races of 100 marbles recorded as the
/// local server records them. The races run in a few child processes (ROLVEX_FALLS_JOBS, 4 by default); each fall
/// is printed with its line, seed, marble, piece, speed, size and the effects running as it left.
/// </summary>
static class FallsBenchmarks
{
    /// <summary>
    /// The variable that carries a child's share, items joined by semicolons: with four jobs and
    /// the default settings the first child's begins "plain 11 0;plain 11 4".
    /// </summary>
    internal const string CHILD = "ROLVEX_BENCH_FALLS";
    /// <summary>Seeds of the master-line races (ROLVEX_FALLS_SEEDS, comma-separated; 11 and 12 by default).</summary>
    static int[] Seeds => Environment.GetEnvironmentVariable("ROLVEX_FALLS_SEEDS") is { Length: > 0 } text
        ? text.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray()
        : new[] { 11, 12 };
    /// <summary>
    /// Also the highest seed, since the massive races are seeded from 1 up to this number.
    /// </summary>
    const int MassiveRaces = 8;

    /// <summary>
    /// A missing, unreadable, zero or negative value gives 4.
    /// </summary>
    static int Jobs => int.TryParse(Environment.GetEnvironmentVariable("ROLVEX_FALLS_JOBS"), out int j) && j > 0 ? j : 4;

    /// <summary>Lines to race (ROLVEX_FALLS_LINES, "FIRST-LAST"; every master line by default).</summary>
    static (int first, int last) Lines()
    {
        var text = Environment.GetEnvironmentVariable("ROLVEX_FALLS_LINES");
        if (text != null && text.Split('-') is [var a, var b] && int.TryParse(a, out int f) && int.TryParse(b, out int l)) return (f, l);
        return (0, 199);
    }

    [Benchmark("race.falls")]
    static void MasterLines()
    {
        var (first, last) = Lines();
        var work = new List<string>();
        // RunOne knows "powered" and "massive" by name and races any other mode without power-ups.
        // By default the loops below make 2 modes x 2 seeds x 200 lines = 800 races.
        var modes = Environment.GetEnvironmentVariable("ROLVEX_FALLS_MODES") is { Length: > 0 } m ? m.Split(',') : new[] { "plain", "powered" };
        foreach (var mode in modes)
            foreach (int seed in Seeds)
                for (int line = first; line <= last; line++) work.Add($"{mode} {seed} {line}");
        Report(Run(work), "master lines " + first + "-" + last + ", seeds " + string.Join(" and ", Seeds) + ", 6 marbles");
    }

    [Benchmark("race.falls-massive")]
    static void Massive()
    {
        // The -1 fills the line field, which RunChild parses for every item; a massive race only
        // repeats it in its RACE line.
        var work = Enumerable.Range(1, MassiveRaces).Select(s => $"massive {s} -1").ToList();
        Report(Run(work), $"{MassiveRaces} massive recordings (seeds 1-{MassiveRaces}), 100 marbles");
    }

    /// <summary>One finished or unfinished race of a child: its marble count and the falls in it.</summary>
    sealed record Race(string Mode, int Seed, int Line, int Marbles, bool Finished, float Seconds, int Fired, List<Fall> Falls);

    /// <summary>
    /// Piece is empty when the marble had no current block, Closed tells whether the piece has a
    /// lid, and Text is the finished description that Report prints.
    /// </summary>
    sealed record Fall(string Piece, bool Closed, string Effects, string Text);

    /// <summary>Hands the races out to the child processes, a share each, and reads back what they print.</summary>
    static List<Race> Run(List<string> work)
    {
        var clock = Stopwatch.StartNew();
        // Never more processes than races, so no child is started with an empty share.
        int jobs = Math.Min(Jobs, work.Count);
        var races = new List<Race>();
        var children = Enumerable.Range(0, jobs).Select(j =>
        {
            // Redirecting the output and setting a variable for the child both require
            // UseShellExecute to be off.
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is the host itself, which needs the bench
            // assembly as its first argument.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
            // Items are dealt in turn, item i to child i % jobs, so neighbouring lines go to
            // different children and slow stretches are shared out.
            info.Environment[CHILD] = string.Join(";", work.Where((_, i) => i % jobs == j));
            return Process.Start(info)!;
        }).ToList();
        // All outputs are read at the same time. Read one after the other, a child with a full
        // pipe would stand still until its turn came. The ToList calls matter too: they start the
        // children and readers here, once.
        var readers = children.Select(p => Task.Run(() => Parse(p.StandardOutput))).ToList();
        // Results are joined in child order, whichever child ends first, and a parsing error
        // surfaces here.
        foreach (var r in readers) races.AddRange(r.Result);
        foreach (var p in children) { p.WaitForExit(); p.Dispose(); }
        Console.WriteLine($"{races.Count} races in {clock.Elapsed.TotalSeconds:0} s wall on {jobs} processes");
        return races;
    }

    static List<Race> Parse(StreamReader output)
    {
        var races = new List<Race>();
        var falls = new List<Fall>();
        string text;
        while ((text = output.ReadLine()) != null)
        {
            var f = text.Split('\t');
            // A fall does not name its race; it is held until the next RACE line claims it.
            if (f[0] == "FALL") falls.Add(new Fall(f[1], f[2] == "closed", f[3], f[4]));
            else if (f[0] == "RACE")
            {
                races.Add(new Race(f[1], int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture),
                    int.Parse(f[4], CultureInfo.InvariantCulture), f[5] == "finished", float.Parse(f[6], CultureInfo.InvariantCulture),
                    int.Parse(f[7], CultureInfo.InvariantCulture), falls));
                // The race just added keeps the old list, so a new one is needed; clearing it
                // would empty that race's falls.
                falls = new List<Fall>();
            }
            else if (text.Length > 0) Console.WriteLine("  child: " + text);
        }
        return races;
    }

    static void Report(List<Race> races, string what)
    {
        Console.WriteLine($"falls over {what}:");
        foreach (var mode in races.Select(r => r.Mode).Distinct())
        {
            var some = races.Where(r => r.Mode == mode).ToList();
            var falls = some.SelectMany(r => r.Falls).ToList();
            // Each marble in each race counts once: 400 races of six marbles make 2400
            // marble-races.
            int marbleRaces = some.Sum(r => r.Marbles);
            Console.WriteLine($"  {mode}: {falls.Count} falls in {marbleRaces} marble-races ({some.Count} races, {some.Count(r => r.Finished)} finished, " +
                              $"{some.Sum(r => r.Seconds) / some.Count:0} s a race, {some.Sum(r => r.Fired)} power-ups fired), " +
                              $"{falls.Count(x => x.Closed)} from closed pieces");
            // Kinds come with the most falls first, each followed by its count per piece name.
            foreach (var g in falls.GroupBy(x => Kind(x.Piece)).OrderByDescending(g => g.Count()))
                Console.WriteLine($"    {g.Key}: {g.Count()} ({string.Join(", ", g.GroupBy(x => x.Piece).Select(p => $"{p.Key} {p.Count()}"))})");
            foreach (var r in some)
                foreach (var x in r.Falls) Console.WriteLine($"    {mode} seed {r.Seed} line {r.Line}: {x.Text}");
            foreach (var r in some.Where(r => !r.Finished)) Console.WriteLine($"    {mode} seed {r.Seed} line {r.Line}: not finished after {r.Seconds:0} s");
        }
    }

    /// <summary>The kind of piece a marble left: curve, rail, loop, tank, obstacle, start or other.</summary>
    static string Kind(string piece)
    {
        // The first match wins, so a RAIL piece with CURVE in its name counts as a curve. The
        // tests are case-sensitive.
        if (piece.Contains("CURVE")) return "curve";
        if (piece.StartsWith("RAIL")) return "rail";
        if (piece.Contains("LOOP")) return "loop";
        if (piece.StartsWith("TANK")) return "tank";
        if (ObstacleKinds.IsObstacle(piece) || ObstacleKinds.IsThreeLanes(piece)) return "obstacle";
        if (piece.StartsWith("START")) return "start";
        return piece.Length == 0 ? "none" : "other";
    }

    /// <summary>
    /// Group 1 is the marble's index and group 2 its count of frames without a collision. The
    /// pattern depends on the exact wording of the log line; if that changes, falls go uncounted.
    /// </summary>
    static readonly Regex Fell = new(@"ball (\d+) fall of the track, _collisionFreeFrameCounter:(\d+)");

    /// <summary>A child's share: each race, its falls as they come, then the race's own line.</summary>
    internal static int RunChild(string work)
    {
        foreach (var item in work.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = item.Split(' ');
            string mode = f[0];
            int seed = int.Parse(f[1], CultureInfo.InvariantCulture), line = int.Parse(f[2], CultureInfo.InvariantCulture);
            RunOne(mode, seed, line);
        }
        return 0;
    }

    static void RunOne(string mode, int seed, int line)
    {
        // Standard output is the channel the parent parses, so the log is kept off it.
        Log.ToConsole = false;
        HeadlessRace race = null;
        var output = new List<string>();
        int fired = 0;
        // Listens to the log during the race: counts the power-ups fired by their opening words,
        // and describes a fall from the race's state at the moment its line is written.
        void Read(LogLevel level, string text)
        {
            if (text.StartsWith("Power-up ", StringComparison.Ordinal)) fired++;
            var m = Fell.Match(text);
            var state = RaceState.instance;
            if (!m.Success || state == null) return;
            int index = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // A fall is recorded only if its marble is in the list of falling balls; otherwise the
            // line is passed over.
            var b = state.balls_fallingdown.FirstOrDefault(x => x.index == index);
            if (b == null) return;
            var block = b.getCurrentBlock();
            string piece = block?.typeDto?.name ?? "";
            // A piece the catalogue does not find counts as open.
            bool closed = ShapeCatalogue.Find(piece)?.Lid == true;
            var body = b.getRigibody();
            // Running effects are joined with a plus, as in "jump+small"; with none running the
            // field is empty but still holds its place between the tabs.
            string effects = string.Join("+", new[]
            {
                b.powerups.IsJumpingTimerRunning ? "jump" : null, b.powerups.isSpeedBoosterActive ? "speed" : null,
                b.powerups.isRamBoosterActive ? "ram" : null, b.powerups.isShrinked || b.IsSmallerThanDefault() ? "small" : null,
                b.isRollingBomb ? "bomb" : b.isDecoy ? "decoy" : null,
            }.Where(e => e != null));
            output.Add(string.Join('\t', "FALL", piece, closed ? "closed" : "open", effects,
                string.Format(CultureInfo.InvariantCulture, "marble {0} off {1} of segment {2} at {3:0.0} s, {4} frames free, at {5} v {6} ({7:0.0} m/s) [{8}]",
                    b.index, piece, block?.segment?.id, TimeManager.instance?.raceTime ?? 0f, m.Groups[2].Value, body.Position, body.Velocity, body.Velocity.Length(), effects)));
        }
        Log.LineWritten += Read;
        bool finished;
        int marbles;
        try
        {
            if (mode == "massive")
            {
                // One folder per seed, so children recording at the same time do not write over
                // each other.
                string folder = Path.Combine(Path.GetTempPath(), "rolvex-bench-falls", "massive-" + seed.ToString(CultureInfo.InvariantCulture));
                var request = RecordingAuthoring.Parse(new[] { "--record-race", folder, "--massive", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                    "--data-dir", Path.Combine(folder, "data") });
                if (!RecordingAuthoring.Record(request, out race)) throw new InvalidOperationException("the massive race was not recorded");
                finished = race.State.raceFinished;
                marbles = RaceState.MASSIVE_TOTAL_BALLS;
            }
            else
            {
                race = RaceBenchmarks.NewRace(6, line, seed);
                // The flag is static and outlives the race, so it is set for each one and cleared
                // in the finally block.
                SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = mode == "powered";
                if (mode == "powered")
                {
                    // the new player's loadout, as the race test equips it
                    int bank = Rolvex.Core.User.ReadPowerupsBank();
                    PowerupType[] kinds = { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.BRAKE };
                    for (int slot = 0; slot < kinds.Length; slot++) Rolvex.Core.User.SetPowerupEquipped(bank, slot, (int)kinds[slot]);
                    foreach (var b in race.State.balls) b.powerups.initialiseAILoadout();
                }
                else foreach (var b in race.State.balls) Array.Fill(b.aiLoadout.slots, PowerupType.INVALID);
                race.Start();
                finished = race.RunUntilFinished(240f);
                marbles = 6;
            }
        }
        finally
        {
            // Without this the next race of the share would also feed this race's handler.
            Log.LineWritten -= Read;
            SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;
        }
        // Falls go out before the RACE line because Parse gives a race the falls that precede it.
        foreach (var l in output) Console.WriteLine(l);
        // The field order is the one Parse reads by position. Seconds are race time at 60 frames a
        // second, so 3750 frames print as 62.5.
        Console.WriteLine(string.Join('\t', "RACE", mode, seed.ToString(CultureInfo.InvariantCulture), line.ToString(CultureInfo.InvariantCulture),
            marbles.ToString(CultureInfo.InvariantCulture), finished ? "finished" : "open", (race.Frames / 60f).ToString("0.0", CultureInfo.InvariantCulture),
            fired.ToString(CultureInfo.InvariantCulture)));
        // Clears the engine before the next race of the share, which runs in this same process.
        EngineLoop.Reset();
    }
}
