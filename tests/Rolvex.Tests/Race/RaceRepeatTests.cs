using System.Globalization;
using System.Text;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>A seeded race gives the same result in every process.</summary>
public class RaceRepeatTests
{
    /// <summary>Child side: the race's finish frame and every marble's final position as raw float bits, one line each.</summary>
    /// <summary>"race massive SEED FRAMES": the massive race's 100 marbles that many frames after the crane opens.</summary>
    internal static int RunChild(string[] args)
    {
        int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        int last = int.Parse(args[3], CultureInfo.InvariantCulture);
        Console.Out.Write(args[1] == "massive" ? MassiveOutcome(seed, last) : Outcome(int.Parse(args[1], CultureInfo.InvariantCulture), seed, last));
        return 0;
    }

    /// <summary>A seeded race's outcome; <paramref name="framesBeforeStart"/> frames run between its set-up and its start, as the countdown's do.</summary>
    static string Outcome(int line, int seed, int marbles, int framesBeforeStart = 0)
    {
        var h = new RaceHarness(marbles, line, seed: seed);
        for (int i = 0; i < framesBeforeStart; i++) h.Step();
        h.Start();
        bool finished = h.RunUntilFinished(240f);
        return Marbles($"finished {finished} at frame {h.Frames}\n", h.State.balls);
    }

    /// <summary>
    /// The massive race run <paramref name="frames"/> frames from the crane's opening: its 100 marbles' contacts are
    /// gathered on several cores, and timing decides which thread gathers each marble.
    /// </summary>
    static string MassiveOutcome(int seed, int frames)
    {
        var race = MassiveCameraTests.StartedMassive(TestEngine.NewTempDir("rolvex-massive-repeat"), seed: seed);
        for (int i = 0; i < frames; i++) race.Step();
        return Marbles($"frame {race.Frames}\n", race.State.balls);
    }

    /// <summary>A heading, then every marble's position as raw float bits and its finish time, one line each.</summary>
    static string Marbles(string heading, IEnumerable<Ball> balls)
    {
        var text = new StringBuilder(heading);
        foreach (var ball in balls.OrderBy(b => b.index))
        {
            var p = ball.Transform.Position;
            text.Append(CultureInfo.InvariantCulture,
                $"marble {ball.index}: {BitConverter.SingleToInt32Bits(p.X):X8} {BitConverter.SingleToInt32Bits(p.Y):X8} {BitConverter.SingleToInt32Bits(p.Z):X8} finish {ball.raceFinishTime:R}\n");
        }
        return text.ToString();
    }

    [Fact]
    public void Processes_end_the_same_seeded_race_with_every_marble_at_the_same_bits()
    {
        // master line 5 with 6 marbles: the marbles collide with one another on the way down; a solver whose
        // order depends on the process splits four runs in two or more outcomes nearly every time
        var runs = Enumerable.Range(0, 4).AsParallel().Select(_ => ChildProcess.Run("race", "5", "11", "6")).ToArray();
        foreach (var (code, _, errors) in runs) Assert.True(code == 0, errors);
        Assert.Contains("finished True", runs[0].output);
        Assert.Equal(7, runs[0].output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.All(runs, r => Assert.Equal(runs[0].output, r.output));
    }

    [Fact]
    public void Processes_end_the_same_massive_race_whose_marbles_are_gathered_on_several_cores()
    {
        var runs = Enumerable.Range(0, 4).AsParallel().Select(_ => ChildProcess.Run("race", "massive", "3", "600")).ToArray();
        foreach (var (code, _, errors) in runs) Assert.True(code == 0, errors);
        Assert.Equal(RaceState.MASSIVE_TOTAL_BALLS + 1, runs[0].output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.All(runs, r => Assert.Equal(runs[0].output, r.output));
    }

    [Fact]
    public void A_seeded_race_ends_the_same_after_other_physics_in_the_same_process()
    {
        // the library numbers its bodies and shapes from one counter of the process: what ran before moves it on
        string first = Outcome(5, 11, 6);
        var flat = new Rolvex.Tests.Powerups.FlatTrack();
        flat.Marble(0f);
        flat.Run(0.5f);
        Assert.Equal(first, Outcome(5, 11, 6));
    }

    [Fact]
    public void The_first_races_physics_warm_up_leaves_a_seeded_race_the_same()
    {
        // the warm-up starts with the level's set-up, runs in the frames before the start as in the countdown, and
        // ends at the start
        try
        {
            RaceWarmUp.Rearm();
            RaceWarmUp.Enabled = false;
            string without = Outcome(5, 11, 6, framesBeforeStart: 20);
            Assert.False(RaceWarmUp.Started);
            RaceWarmUp.Enabled = true;
            RaceWarmUp.Rearm();
            // after the physics, the code only a catch-up runs is bound, every method of it
            var bound = new List<string>();
            void Bound(Engine.LogLevel _, string line) { if (line.Contains("catch-up code bound", StringComparison.Ordinal)) bound.Add(line); }
            Engine.Log.LineWritten += Bound;
            string with;
            try { with = Outcome(5, 11, 6, framesBeforeStart: 20); }
            finally { Engine.Log.LineWritten -= Bound; }
            Assert.True(RaceWarmUp.Started);
            Assert.Equal(without, with);
            Assert.Single(bound);
            Assert.Matches(@"bound: [1-9]\d+ methods \(0 refused\)", bound[0]);
        }
        finally { RaceWarmUp.Enabled = true; }
    }
}
