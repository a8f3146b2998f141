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
        var freshTrack = Cold("catch-up-fresh-track", Runs);
        if (race.Count == 0 || catchUp.Count == 0 || freshTrack.Count == 0) return;
        double warmRace = WarmRace(), warmCatchUp = WarmCatchUp();
        Console.WriteLine($"first race of a process, 6 marbles on master line 0: median {Program.Median(race):0.0} race seconds per wall second " +
            $"(runs {string.Join(", ", race.Select(r => r.ToString("0.0", CultureInfo.InvariantCulture)))}); warm {warmRace:0.0}");
        Console.WriteLine($"first catch-up frame of a process, 60 steps on master line 49: median {Program.Median(catchUp):0.00} ms " +
            $"(runs {string.Join(", ", catchUp.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; goal: under 8 ms); warm {warmCatchUp:0.00} ms");
        Console.WriteLine($"the same frame with the code warmed by {WarmingRaces} races on master line 0 (line 49's track and marbles new to the process): " +
            $"median {Program.Median(freshTrack):0.00} ms (runs {string.Join(", ", freshTrack.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))})");
    }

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
            "catch-up-fresh-track" => CatchUpOnFreshTrack(),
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

    /// <summary>Wall times of catch-up frames of 60 steps after 5 s of a 6-marble race on a master line (49 unless given).</summary>
    internal static List<double> CatchUpFrames(int frames, int line = 49)
    {
        var race = RaceBenchmarks.NewRace(6, line, seed: 5);
        race.Start();
        for (int i = 0; i < 300; i++) race.Step();
        Race.SimulationControl.ReportAppCameFromBackground(19f);
        Race.SimulationControl.DisableAutoSimulation();
        return Program.Sample(frames, () =>
        {
            for (int k = 0; k < Race.SimulationControl.MAX_CATCH_UP_STEPS_PER_FRAME; k++) Race.SimulationControl.fastForward();
        });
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
}
