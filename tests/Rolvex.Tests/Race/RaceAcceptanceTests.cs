using Rolvex.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Race;

/// <summary>Whole races on master line 0 with the physics engine, headless.</summary>
public class RaceAcceptanceTests
{
    readonly ITestOutputHelper output;
    public RaceAcceptanceTests(ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void Elimination_race_runs_from_the_start_grid_to_its_end_by_the_finish_rule(int marbles)
    {
        var h = new RaceHarness(marbles);
        Assert.Equal(marbles, h.State.balls_fallingdown.Count);
        h.Start();
        bool finished = h.RunUntilFinished(240f);
        var s = h.State;
        output.WriteLine($"{h.Frames / 60f:0.0} s, finishers {string.Join(", ", h.Game.finishers.Select(b => $"{b.index}@{b.raceFinishTime:0.00}"))}, last {s.veryLastBall?.index}");
        Assert.True(finished, $"not finished after {h.Frames / 60f:0.0} s; racing {s.balls_fallingdown.Count}, completed {s.totalRacingBallsCompleted}");
        Assert.False(s.raceRunning);

        // every marble but one finished, each in turn
        Assert.Equal(marbles - 1, h.Game.finishers.Count);
        Assert.Equal(Enumerable.Range(1, marbles - 1), h.Game.finishers.Select(b => b.racePosition));
        var times = h.Game.finishers.Select(b => b.raceFinishTime).ToList();
        Assert.Equal(times.OrderBy(t => t), times);
        Assert.All(h.Game.finishers, b => Assert.Equal(h.Track.maxSteps, b.step));

        // the last marble crossed the line as well and was removed as the very last one
        var last = s.veryLastBall;
        Assert.NotNull(last);
        Assert.DoesNotContain(last, h.Game.finishers);
        Assert.True(last.reachedFinishLine);
        Assert.False(last.racing);
        Assert.Same(last, s.lastBallEliminated);
        Assert.DoesNotContain(last, s.balls_fallingdown);

        // the race ended because every marble still in it came to rest
        Assert.Equal(marbles - 1, s.balls_fallingdown.Count);
        Assert.All(s.balls_fallingdown, b =>
        {
            var body = b.getRigibody();
            Assert.True(body.IsSleeping || (b.isKinematic() && body.Velocity == System.Numerics.Vector3.Zero), $"marble {b.index} still moves");
        });
    }

    /// <summary>A marble thrown off the pipes lands in the basket, or is respawned on it, behind the finish line's box.</summary>
    [Theory]
    [InlineData(0)]   // one lane at the end
    [InlineData(150)] // two lanes
    [InlineData(71)]  // three lanes
    public void A_marble_respawned_on_the_finish_basket_finishes_there(int line)
    {
        var h = new RaceHarness(3, line).WithoutPowerups();
        h.Start();
        var basket = Assert.Single(h.Track.allBLocks, b => b.IsFinishBasket());
        var m = h.State.balls[1];
        m.currentPath = basket.path;
        m.resetPositionToLast(0f);
        for (int i = 0; i < 180 && !m.reachedFinishLine; i++) h.Step();
        Assert.True(m.reachedFinishLine, $"marble at {m.getRigibody().Position}, basket at {basket.pos}");
        Assert.Equal(h.Track.maxSteps, m.step);
        Assert.DoesNotContain(h.State.balls, b => b != m && b.reachedFinishLine);
    }
}
