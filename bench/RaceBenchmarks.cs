using System.Diagnostics;
using Rolvex.Tests.Race;

namespace Rolvex.Bench;

static class RaceBenchmarks
{
    /// <summary>Simulated race seconds per wall second of a headless 6-marble elimination race on master line 0.</summary>
    [Benchmark("race.6-marble-elimination")]
    static void SixMarbleRace()
    {
        // a first race warms the code up
        var warm = new RaceHarness(6);
        warm.Start();
        warm.RunUntilFinished(240f);

        var race = new RaceHarness(6);
        race.Start();
        var wall = Stopwatch.StartNew();
        bool finished = race.RunUntilFinished(240f);
        wall.Stop();
        double simulated = race.Frames / 60.0;
        Console.WriteLine($"6-marble elimination race on master line 0 ({(finished ? "finished" : "not finished")}): " +
            $"{simulated:0.0} s of race in {wall.Elapsed.TotalSeconds:0.00} s wall, " +
            $"{simulated / wall.Elapsed.TotalSeconds:0.0} race seconds per wall second (goal: at least 20)");
    }
}
