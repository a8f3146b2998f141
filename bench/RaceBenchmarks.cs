using System.Diagnostics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Bench;

static class RaceBenchmarks
{
    const int MaxRaces = 40;
    const double Steady = 0.05;

    /// <summary>
    /// Simulated race seconds per wall second of a headless 6-marble elimination race on master line 0: the cold
    /// first race, then races until the figure stops rising (the code is warm): the median of the last three races.
    /// </summary>
    [Benchmark("race.6-marble-elimination")]
    static void SixMarbleRace() => SixMarbleRace(0, "master line 0");

    /// <summary>The same figure on the master line with the most obstacles.</summary>
    [Benchmark("race.6-marble-obstacles")]
    static void SixMarbleObstacleRace() => SixMarbleRace(ObstacleLine, $"master line {ObstacleLine}, full of obstacles");

    const int ObstacleLine = 163;

    /// <summary>A headless race of <paramref name="marbles"/> marbles on a master line, its data in a temporary folder and its log off the console.</summary>
    internal static HeadlessRace NewRace(int marbles, int line, int seed = 11)
    {
        Log.ToConsole = false;
        return new HeadlessRace(marbles, line, null, seed, Path.Combine(Path.GetTempPath(), "rolvex-race-harness"), null);
    }

    static void SixMarbleRace(int line, string what)
    {
        var rates = new List<double>();
        double simulated = 0;
        bool finished = false;
        while (rates.Count < MaxRaces)
        {
            var race = NewRace(6, line);
            race.Start();
            var wall = Stopwatch.StartNew();
            finished = race.RunUntilFinished(240f);
            wall.Stop();
            simulated = race.Frames / 60.0;
            rates.Add(simulated / wall.Elapsed.TotalSeconds);
            if (IsSteady(rates)) break;
        }
        var last = rates.Skip(Math.Max(1, rates.Count - 3)).ToList();
        Console.WriteLine($"6-marble elimination race on {what} ({(finished ? "finished" : "not finished")}, {simulated:0.0} s of race): " +
            $"cold first race {rates[0]:0.0} race seconds per wall second; " +
            $"{(IsSteady(rates) ? "steady" : "not steady")} after {rates.Count} races: {Program.Median(last):0.0} race seconds per wall second " +
            $"(runs {string.Join(", ", rates.Select(r => r.ToString("0.0")))}; goal: at least 20)");
    }

    /// <summary>The figure has stopped rising: the median of the last three races is within 5 % of the three before.</summary>
    static bool IsSteady(List<double> rates)
    {
        if (rates.Count < 7) return false;
        double last = Program.Median(rates.Skip(rates.Count - 3).ToList());
        double before = Program.Median(rates.Skip(rates.Count - 6).Take(3).ToList());
        return last <= before * (1 + Steady);
    }
}
