using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Obstacles;

/// <summary>Whole races over master lines full of obstacles, headless with the physics engine.</summary>
public class ObstacleRaceTests
{
    readonly ITestOutputHelper output;
    public ObstacleRaceTests(ITestOutputHelper output) { this.output = output; }

    static List<string> KindsOn(Rolvex.Track track) =>
        track.allBLocks.Select(b => b.typeDto.name).Where(ObstacleKinds.IsObstacle).Distinct().ToList();

    [Theory]
    [InlineData(179)]
    [InlineData(178)]
    public void Six_marbles_finish_a_line_with_five_obstacle_kinds_by_the_finish_rule(int line)
    {
        var h = new RaceHarness(6, line);
        var kinds = KindsOn(h.Track);
        Assert.True(kinds.Count >= 5, string.Join(", ", kinds));
        h.Start();
        bool finished = h.RunUntilFinished(300f);
        output.WriteLine($"{string.Join(", ", kinds)}: {h.Frames / 60f:0.0} s, finishers {string.Join(", ", h.Game.finishers.Select(b => $"{b.index}@{b.raceFinishTime:0.00}"))}");
        foreach (var b in h.State.balls_fallingdown.Where(b => !h.Game.finishers.Contains(b)))
            output.WriteLine($"marble {b.index} on {b.getCurrentBlock()?.typeDto?.name} seg {b.getCurrentBlock()?.segment?.id} at {b.getRigibody().Position} v {b.getRigibody().Velocity} visible {b.visible} kin {b.isKinematic()}");
        Assert.True(finished, $"not finished after {h.Frames / 60f:0.0} s; racing {h.State.balls_fallingdown.Count}, completed {h.State.totalRacingBallsCompleted}");
        Assert.Equal(5, h.Game.finishers.Count);
        Assert.All(h.Game.finishers, b => Assert.Equal(h.Track.maxSteps, b.step));
    }

    [Fact]
    public void Every_master_line_race_finishes_with_its_obstacles()
    {
        var stalled = new List<string>();
        for (int line = 0; line < 200; line++)
        {
            var h = new RaceHarness(6 - line % 5, line);
            h.Start();
            if (h.RunUntilFinished(240f)) continue;
            var where = h.State.balls_fallingdown.Where(b => !h.Game.finishers.Contains(b))
                .Select(b => $"{b.getCurrentBlock()?.typeDto?.name} of segment {b.getCurrentBlock()?.segment?.id}");
            stalled.Add($"line {line}: {string.Join(", ", where)}");
        }
        Assert.True(stalled.Count == 0, string.Join("\n", stalled));
    }
}
