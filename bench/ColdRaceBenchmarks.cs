using System.Diagnostics;
using System.Globalization;

namespace Rolvex.Bench;

/// <summary>
/// The first race of a process, as a player meets it: each figure comes from a fresh process of this bench (the code
/// not yet compiled, as in the game after its start-up), printed beside the same figure once the code is warm.
/// </summary>
static class ColdRaceBenchmarks
{
    /// <summary>The variable that makes a bench process measure one cold figure and print it.</summary>
    internal const string CHILD = "ROLVEX_BENCH_COLD";
    static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("BENCH_RUNS"), out int n) ? n : 5;

    [Benchmark("race.cold-first-race")]
    static void ColdFirstRace()
    {
        var race = Cold("race", Runs);
        var catchUp = Cold("catch-up", Runs);
        var paced = Cold("catch-up-paced", Runs);
        var catchUpBare = Cold("catch-up-no-warm-up", Runs);
        var pacedBare = Cold("catch-up-paced-no-warm-up", Runs);
        var freshTrack = Cold("catch-up-fresh-track", Runs);
        var timeline = Cold("catch-up-timeline", 1);
        var pacedTimeline = Cold("catch-up-paced-timeline", 1);
        if (race.Count == 0 || catchUp.Count == 0 || paced.Count == 0 || freshTrack.Count == 0 || catchUpBare.Count == 0 || pacedBare.Count == 0) return;
        double warmRace = WarmRace(), warmCatchUp = WarmCatchUp();
        Console.WriteLine($"first race of a process, 6 marbles on master line 0: median {Program.Median(race):0.0} race seconds per wall second " +
            $"(runs {List(race, "0.0")}); warm {warmRace:0.0}");
        Console.WriteLine($"first catch-up frame of a process, 60 steps on master line 49 after 300 frames run flat out: median {Program.Median(catchUp):0.00} ms " +
            $"(runs {List(catchUp, "0.00")}; goal: under 8 ms); warm {warmCatchUp:0.00} ms");
        Console.WriteLine($"the same frame after the 300 frames paced at 60 a second, as the game plays them: median {Program.Median(paced):0.00} ms " +
            $"(runs {List(paced, "0.00")})");
        Console.WriteLine($"the two frames without the physics warm-up of the first race's start: flat out median {Program.Median(catchUpBare):0.00} ms " +
            $"(runs {List(catchUpBare, "0.00")}), paced median {Program.Median(pacedBare):0.00} ms (runs {List(pacedBare, "0.00")})");
        Console.WriteLine($"the same frame with the code warmed by {WarmingRaces} races on master line 0 (line 49's track and marbles new to the process): " +
            $"median {Program.Median(freshTrack):0.00} ms (runs {List(freshTrack, "0.00")})");
        if (timeline.Count > 0) Console.WriteLine($"where the flat-out frame's time goes (one process): {timelines["catch-up-timeline"]}");
        if (pacedTimeline.Count > 0) Console.WriteLine($"where the paced frame's time goes (one process): {timelines["catch-up-paced-timeline"]}");
    }

    static string List(List<double> figures, string format) =>
        string.Join(", ", figures.Select(r => r.ToString(format, CultureInfo.InvariantCulture)));

    /// <summary>The lines a child printed before its figure, for the measurements that explain themselves.</summary>
    static readonly Dictionary<string, string> timelines = new();

    /// <summary>Runs the measurement named <paramref name="what"/> in fresh processes of this bench.</summary>
    static List<double> Cold(string what, int runs)
    {
        var figures = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
            info.Environment[CHILD] = what;
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            if (p.ExitCode != 0 || !double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double figure))
            {
                Console.WriteLine($"the cold {what} run failed (exit {p.ExitCode}): {output}");
                return figures;
            }
            figures.Add(figure);
            if (what.EndsWith("-timeline", StringComparison.Ordinal)) timelines[what] = string.Join(" ", output.Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1).Select(l => l.Trim()));
        }
        return figures;
    }

    /// <summary>The measurement of a child process: one figure on the last line of its output.</summary>
    internal static int RunChild(string what)
    {
        double figure = what switch
        {
            "race" => RaceRate(),
            "catch-up" => CatchUpFrames(1)[0],
            "catch-up-paced" => CatchUpFrames(1, paced: true)[0],
            "catch-up-no-warm-up" => WithoutWarmUp(() => CatchUpFrames(1)[0]),
            "catch-up-paced-no-warm-up" => WithoutWarmUp(() => CatchUpFrames(1, paced: true)[0]),
            "catch-up-fresh-track" => CatchUpOnFreshTrack(),
            "catch-up-timeline" => CatchUpTimeline(paced: false),
            "catch-up-paced-timeline" => CatchUpTimeline(paced: true),
            _ => double.NaN,
        };
        if (double.IsNaN(figure)) return 2;
        Console.WriteLine(figure.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Race seconds per wall second of one 6-marble race on master line 0.</summary>
    static double RaceRate()
    {
        var race = RaceBenchmarks.NewRace(6, 0);
        race.Start();
        var wall = Stopwatch.StartNew();
        race.RunUntilFinished(240f);
        return race.Frames / 60.0 / wall.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Wall times of catch-up frames of 60 steps after 5 s of a 6-marble race on a master line (49 unless given); the
    /// 300 frames before run flat out, or <paramref name="paced"/> one every 1/60 s as the game's frame cap runs them.
    /// </summary>
    internal static List<double> CatchUpFrames(int frames, int line = 49, bool paced = false)
    {
        StartCatchUp(line, paced);
        return Program.Sample(frames, CatchUpFrame);
    }

    static void StartCatchUp(int line, bool paced)
    {
        // the game's race scene is run by its controller, set up long before a race; the headless race has none, and
        // the catch-up step's look-up of it would load its type in the frame measured
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Core.RolvexGame).TypeHandle);
        var race = RaceBenchmarks.NewRace(6, line, seed: 5);
        var start = Stopwatch.StartNew();
        race.Start();
        startTime = start.Elapsed;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 300; i++)
        {
            race.Step();
            if (!paced) continue;
            var due = TimeSpan.FromSeconds((i + 1) / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        Race.SimulationControl.ReportAppCameFromBackground(19f);
        Race.SimulationControl.DisableAutoSimulation();
    }

    /// <summary>The last race start's wall time (the first one's runs the physics warm-up).</summary>
    static TimeSpan startTime;

    static void CatchUpFrame()
    {
        for (int k = 0; k < Race.SimulationControl.MAX_CATCH_UP_STEPS_PER_FRAME; k++) Race.SimulationControl.fastForward();
    }

    /// <summary>
    /// The first catch-up frame (after frames flat out or <paramref name="paced"/>) step by step: its steps' times, the methods compiled during it (on the race's
    /// thread and on all, the background compiler's included), its collections; then the frames after it, while the
    /// background compiler still promotes the race's code.
    /// </summary>
    static double CatchUpTimeline(bool paced)
    {
        var compilations = new Compilations();
        StartCatchUp(49, paced);
        compilations.Dispose();
        var steps = new double[Race.SimulationControl.MAX_CATCH_UP_STEPS_PER_FRAME];
        long mine = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), all = System.Runtime.JitInfo.GetCompiledMethodCount();
        var mineTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        int collections = GC.CollectionCount(0);
        long preempted = Preemptions();
        var frame = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        for (int k = 0; k < steps.Length; k++)
        {
            Race.SimulationControl.fastForward();
            long now = Stopwatch.GetTimestamp();
            steps[k] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        double total = frame.Elapsed.TotalMilliseconds;
        long compiledMine = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - mine;
        long compiledAll = System.Runtime.JitInfo.GetCompiledMethodCount() - all;
        double compileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - mineTime).TotalMilliseconds;
        collections = GC.CollectionCount(0) - collections;
        preempted = Preemptions() - preempted;
        var after = new List<double>();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int f = 0; f < 40; f++)
        {
            Race.SimulationControl.ReportAppCameFromBackground(19f);
            after.Add(Program.Sample(1, CatchUpFrame)[0]);
        }
        long promoted = System.Runtime.JitInfo.GetCompiledMethodCount() - before;
        var sorted = steps.Order().ToArray();
        Console.WriteLine(compilations.Summary());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the race's start (the warm-up's end) took {startTime.TotalMilliseconds:0} ms;"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steps: first {steps[0]:0.00} ms, second {steps[1]:0.00}, median {sorted[sorted.Length / 2]:0.000}, slowest {sorted[^1]:0.00}; " +
            $"steps after the second over 1 ms: {steps.Skip(2).Count(t => t > 1)} ({steps.Skip(2).Where(t => t > 1).Sum():0.0} ms); " +
            $"times the system took the race's thread off its core during the frame: {(preempted < 0 ? "unknown" : preempted)}; " +
            $"methods compiled during the frame: {compiledMine} on the race's thread ({compileMs:0.0} ms), {compiledAll} in all; collections: {collections}; " +
            $"the 40 frames after: {List(after[..5], "0.0")} ... {List(after[^5..], "0.0")} ms, {promoted} methods compiled meanwhile"));
        return total;
    }

    /// <summary>How often the system has taken the calling thread off its core for another (-1 where it does not say).</summary>
    static long Preemptions()
    {
        const string Key = "nonvoluntary_ctxt_switches:";
        try
        {
            foreach (var line in File.ReadLines("/proc/thread-self/status"))
                if (line.StartsWith(Key, StringComparison.Ordinal)) return long.Parse(line.AsSpan(Key.Length).Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }

    static double WithoutWarmUp(Func<double> measure)
    {
        Race.RaceWarmUp.Enabled = false;
        return measure();
    }

    const int WarmingRaces = 3;

    /// <summary>
    /// The first catch-up frame on master line 49 after races on master line 0 have run the same code, catch-up
    /// included: what remains of the cold figure is what the new track builds on first use.
    /// </summary>
    static double CatchUpOnFreshTrack()
    {
        for (int i = 0; i < WarmingRaces; i++) CatchUpFrames(3, line: 0);
        return CatchUpFrames(1)[0];
    }

    static double WarmRace()
    {
        var rates = new List<double>();
        for (int i = 0; i < 8; i++) rates.Add(RaceRate());
        return Program.Median(rates.Skip(5).ToList());
    }

    static double WarmCatchUp()
    {
        for (int i = 0; i < 3; i++) CatchUpFrames(6);
        return Program.Median(CatchUpFrames(18).Skip(1).ToList());
    }

    /// <summary>
    /// The runtime's method compilations from the process start to the first catch-up frame: how many ran at tier 0
    /// (unoptimised, to be promoted later), how many of those belong to the race's own assemblies, and how many
    /// methods had precompiled code the runtime refused.
    /// </summary>
    sealed class Compilations : System.Diagnostics.Tracing.EventListener
    {
        const long JitKeyword = 0x10, RejectedPrecompiled = 0x40;
        const int QuickJitted = 3;
        static readonly string[] RaceAssemblies = ["Rolvex.", "Jitter2."];
        readonly System.Collections.Concurrent.ConcurrentQueue<(ulong id, int tier, bool rejected, string name)> methods = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)JitKeyword);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal)) return;
            long flags = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
            methods.Enqueue((Convert.ToUInt64(e.Payload[e.PayloadNames.IndexOf("MethodID")], CultureInfo.InvariantCulture), (int)(flags >> 7) & 7,
                (flags & RejectedPrecompiled) != 0, $"{e.Payload[e.PayloadNames.IndexOf("MethodNamespace")]}::{e.Payload[e.PayloadNames.IndexOf("MethodName")]}"));
        }

        static bool Ours(string name) => RaceAssemblies.Any(a => name.StartsWith(a, StringComparison.Ordinal));

        public string Summary()
        {
            var all = methods.ToArray();
            var tier0 = all.Where(m => m.tier == QuickJitted).ToArray();
            var ours = tier0.Where(m => Ours(m.name)).Select(m => m.name).ToArray();
            // a method's last compilation is the code it runs: those still at tier 0 when the frame begins
            var still = all.GroupBy(m => m.id).Select(g => g.Last()).Where(m => m.tier == QuickJitted && Ours(m.name)).Select(m => m.name).ToArray();
            var refused = all.Where(m => m.rejected).Select(m => m.name).ToArray();
            return $"before the frame {all.Length} methods compiled, {tier0.Length} at tier 0 ({ours.Length} of the game, its engine and the physics library, " +
                $"for example {string.Join(", ", ours.Where(n => n.Contains("Jitter2.Collision", StringComparison.Ordinal) || n.Contains("Engine", StringComparison.Ordinal)).Take(4))}), " +
                $"{still.Length} of theirs still at tier 0 when it begins ({string.Join(", ", still.Take(4))}), " +
                $"{refused.Length} whose precompiled code the runtime refused ({refused.Count(Ours)} of theirs, for example {string.Join(", ", refused.Where(Ours).Distinct().Take(4))}; of the framework {string.Join(", ", refused.Where(n => !Ours(n)).Distinct().Take(3))});";
        }
    }
}
