using System.Diagnostics;

namespace Rolvex.Bench;

/// <summary>
/// The start-up timeline of the game in a window, offline or with its default in-process server: each run starts the game's own executable and stamps the
/// lines of its log as they arrive, from the moment the process is started to the first frame drawn and to the first
/// frame that shows the menu. Without a DISPLAY it starts its own Xvfb. ROLVEX_GAME times another build of the game
/// (a published one), BENCH_RUNS sets the number of runs, BENCH_DUMP prints every line of the typical run.
/// </summary>
static class StartupBenchmarks
{
    static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_RUNS"), out int n) ? n : 5;
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Log lines that mark the steps of the start-up, in the order they come.</summary>
    static readonly (string label, string line)[] Marks =
    {
        ("first log line", null),
        ("window open", "Window opened"),
        ("first frame", "Scene 'Loading' drawn"),
        ("game server started", "Game server started in-process"),
        ("shared assets built", "Scene 'SharedAssets' loaded"),
        ("records read", "segmentsDTO loaded"),
        ("shop initialised", "SHOP OnInitialized"),
        ("menu scene built", "Scene 'Menu' loaded"),
        ("menu shown", "Scene 'Menu' drawn"),
        ("menu tower combined", "Final TRACK"),
    };

    /// <summary>The mark of the menu on screen (its UI; the tower may still be made behind the curtain).</summary>
    static readonly string Shown = Marks[^2].line;

    sealed record Run(List<(double ms, string line)> Lines);

    [Benchmark("startup.timeline")]
    static void Timeline() => Timeline(offline: true);

    /// <summary>The default start: no server option, so the game starts its own server on the data directory.</summary>
    [Benchmark("startup.timeline-server")]
    static void TimelineWithServer() => Timeline(offline: false);

    static void Timeline(bool offline)
    {
        // ROLVEX_GAME names another build to time (for example a published one)
        string exe = Environment.GetEnvironmentVariable("ROLVEX_GAME") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Rolvex");
        if (!File.Exists(exe)) { Console.WriteLine($"the game's executable is missing: {exe}"); return; }
        using var display = XDisplay.Open();
        if (display.Name == null) { Console.WriteLine("needs an X display (DISPLAY) or /usr/bin/Xvfb"); return; }
        string root = Path.Combine(Path.GetTempPath(), "rolvex-startup-bench-" + Environment.ProcessId);
        try
        {
            string loadBefore = Load();
            var cold = new List<Run>();
            var warm = new List<Run>();
            for (int i = 0; i < Runs; i++)
            {
                string dir = Path.Combine(root, "run" + i);
                Directory.CreateDirectory(dir);
                cold.Add(Start(exe, dir, display.Name, offline)); // a first start: nothing in the data directory
                warm.Add(Start(exe, dir, display.Name, offline)); // the next start of the same player
            }
            // the figures stretch with the machine's load: it is printed beside them
            Console.WriteLine($"load average (1 min) before and after the runs: {loadBefore} / {Load()}");
            Print("first start (empty data directory)", cold);
            Print("next start (same data directory)", warm);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static Run Start(string exe, string dataDir, string display, bool offline)
    {
        // the console shows warnings only: the steps are read from the log file as it grows
        string log = Path.Combine(dataDir, "rolvex.log");
        long offset = File.Exists(log) ? new FileInfo(log).Length : 0;
        var args = offline ? new[] { "--server", "none", "--data-dir", dataDir } : new[] { "--data-dir", dataDir };
        var info = new ProcessStartInfo(exe, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        var lines = new List<(double, string)>();
        var clock = new Stopwatch();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        clock.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool ok = Tail(log, offset, clock, lines);
        try { p.Kill(true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (!ok) Console.WriteLine($"the start-up was not seen to its end within {Limit.TotalSeconds:0} s");
        return new Run(lines);
    }

    /// <summary>Stamps the lines added to <paramref name="log"/> past <paramref name="offset"/> until the menu is shown with its tower combined; false on a time-out.</summary>
    static bool Tail(string log, long offset, Stopwatch clock, List<(double, string)> lines)
    {
        var pending = new System.Text.StringBuilder();
        var buffer = new char[8192];
        StreamReader reader = null;
        try
        {
            while (clock.Elapsed < Limit)
            {
                if (reader == null && File.Exists(log))
                {
                    var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    stream.Seek(offset, SeekOrigin.Begin);
                    reader = new StreamReader(stream);
                }
                int n = reader?.Read(buffer, 0, buffer.Length) ?? 0;
                if (n == 0) { Thread.Sleep(1); continue; }
                double at = clock.Elapsed.TotalMilliseconds;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != '\n') { pending.Append(buffer[i]); continue; }
                    string line = pending.ToString();
                    pending.Clear();
                    lines.Add((at, line));
                    // the menu on screen and its tower combined, in either order (a build without a mark is timed too)
                    if (new[] { Shown, Marks[^1].line }.All(m => lines.Any(l => l.Item2.Contains(m, StringComparison.Ordinal)))) return true;
                }
            }
            return false;
        }
        finally { reader?.Dispose(); }
    }

    static double? At(Run run, string line)
    {
        foreach (var (ms, text) in run.Lines)
            if (line == null || text.Contains(line, StringComparison.Ordinal)) return ms;
        return null;
    }

    static void Print(string title, List<Run> runs)
    {
        Console.WriteLine($"{title}: median of {runs.Count} runs, ms from the process start");
        foreach (var (label, line) in Marks)
        {
            var times = runs.Select(r => At(r, line)).Where(t => t.HasValue).Select(t => t.Value).ToList();
            Console.WriteLine(times.Count == 0 ? $"  {label,-22} not seen" :
                $"  {label,-22} {Program.Median(times),7:0}   (min {times.Min():0}, max {times.Max():0})");
        }
        // where the time goes in the run nearest the median: the longest waits between two log lines
        var shownAt = runs.Select(r => At(r, Shown) ?? double.MaxValue).ToList();
        double median = Program.Median(shownAt);
        var typical = runs[shownAt.IndexOf(shownAt.OrderBy(t => Math.Abs(t - median)).First())];
        var gaps = typical.Lines.Skip(1).Select((l, i) => (ms: l.ms - typical.Lines[i].ms, after: typical.Lines[i].line))
            .Where(g => At(typical, Shown) is not double end || g.ms <= end)
            .OrderByDescending(g => g.ms).Take(6);
        if (Environment.GetEnvironmentVariable("BENCH_DUMP") != null) foreach (var (ms, l) in typical.Lines) Console.WriteLine($"{ms,8:0.0} {Trim(l)}");
        Console.WriteLine("  longest waits between log lines (typical run):");
        foreach (var (ms, after) in gaps) Console.WriteLine($"    {ms,6:0} ms after \"{Trim(after)}\"");
    }

    /// <summary>The one-minute load average of the machine, when it tells it.</summary>
    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static string Trim(string line) => line.Length > 70 ? line[..70] + "..." : line;

    /// <summary>The X display to use: DISPLAY when set, else an Xvfb of our own for as long as this lives.</summary>
    sealed class XDisplay : IDisposable
    {
        const string Xvfb = "/usr/bin/Xvfb";
        Process server;
        public string Name { get; private set; }

        public static XDisplay Open()
        {
            var d = new XDisplay { Name = Environment.GetEnvironmentVariable("DISPLAY") };
            if (!string.IsNullOrEmpty(d.Name) || !File.Exists(Xvfb)) return d;
            var info = new ProcessStartInfo(Xvfb, new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            d.server = Process.Start(info);
            d.server.ErrorDataReceived += (_, _) => { };
            d.server.BeginErrorReadLine();
            string number = d.server.StandardOutput.ReadLine();
            d.Name = string.IsNullOrWhiteSpace(number) ? null : ":" + number.Trim();
            return d;
        }

        public void Dispose()
        {
            if (server == null) return;
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit();
            server.Dispose();
        }
    }
}
