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

    /// <summary>Where a marble left the track: the kind of block its path was on.</summary>
    static string Place(Block block)
    {
        var name = block?.typeDto?.name ?? "";
        if (name.Contains("CURVE")) return "curve";
        if (name.StartsWith("RAIL")) return "rail";
        if (name.Contains("LOOP")) return "loop";
        if (ObstacleKinds.IsObstacle(name) || ObstacleKinds.IsThreeLanes(name)) return "obstacle";
        if (name.StartsWith("START")) return "start";
        return "other";
    }

    /// <summary>The running effects that can throw a marble: a jump or a knock, a boost, a ram, a shrink; empty for none.</summary>
    static string Effects(Ball b) => string.Join("+", new[]
    {
        b.powerups.IsJumpingTimerRunning ? "jump" : null, b.powerups.isSpeedBoosterActive ? "speed" : null,
        b.powerups.isRamBoosterActive ? "ram" : null, b.powerups.isShrinked ? "shrink" : null,
    }.Where(e => e != null));

    static readonly System.Text.RegularExpressions.Regex Fell = new(@"ball (\d+) fall of the track, _collisionFreeFrameCounter:(\d+)");

    /// <summary>
    /// Every master line, every marble firing its loadout (the player's marble by the computer's rules): each race
    /// finishes and no marble leaves the track, with or without a power-up. A marble that leaves is reported by place,
    /// by the power-ups running in the second before it left, and by how it left (its speed, size and lane position
    /// around its last contact).
    /// </summary>
    [Fact]
    public void Every_master_line_race_finishes_and_no_marble_leaves_the_track()
    {
        var stalled = new List<string>();
        var falls = new Dictionary<(string place, bool powered), int>();
        var described = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int line = 0; line < 200; line++)
        {
            var h = new RaceHarness(6 - line % 5, line);
            var lastPowered = new Dictionary<Ball, (int frame, string effects)>();
            var watch = new FallWatch(Effects);
            void Read(Rolvex.Engine.LogLevel l, string text)
            {
                var m = Fell.Match(text);
                if (!m.Success) return;
                var b = h.State.balls_fallingdown.FirstOrDefault(x => x.index == int.Parse(m.Groups[1].Value));
                if (b == null) return;
                int left = h.Frames - int.Parse(m.Groups[2].Value);
                bool powered = lastPowered.TryGetValue(b, out var last) && last.frame >= left - 60;
                var place = Place(b.getCurrentBlock());
                falls[(place, powered)] = falls.GetValueOrDefault((place, powered)) + 1;
                described.Add($"line {line}: marble {b.index} off a {place} ({b.getCurrentBlock()?.typeDto?.name} of segment {b.getCurrentBlock()?.segment?.id}) "
                    + (powered ? $"after {last.effects}" : "without a power-up") + ", " + watch.Describe(b, left));
            }
            Rolvex.Engine.Log.LineWritten += Read;
            try
            {
                SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = true;
                // under the autoplay rule every marble takes the equipped loadout: one of its own, whatever an earlier test equipped
                Rolvex.Core.RolvexGame.SetDefaultLoadout();
                foreach (var b in h.State.balls) b.powerups.initialiseAILoadout();
                h.Start();
                int limit = 240 * 60;
                while (!h.State.raceFinished && h.Frames < limit)
                {
                    h.Step();
                    watch.Step(h.Frames, h.State.balls_fallingdown);
                    foreach (var b in h.State.balls_fallingdown)
                        if (Effects(b) is { Length: > 0 } e) lastPowered[b] = (h.Frames, e);
                }
            }
            finally
            {
                Rolvex.Engine.Log.LineWritten -= Read;
                SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;
            }
            if (h.State.raceFinished) continue;
            var where = h.State.balls_fallingdown.Where(b => !h.Game.finishers.Contains(b))
                .Select(b => $"{b.getCurrentBlock()?.typeDto?.name} of segment {b.getCurrentBlock()?.segment?.id}");
            stalled.Add($"line {line}: {string.Join(", ", where)}");
        }
        output.WriteLine($"200 lines in {clock.Elapsed.TotalSeconds:0} s");
        output.WriteLine("| place | falls without a power-up | falls under a power-up |");
        foreach (var place in falls.Keys.Select(k => k.place).Distinct().OrderBy(p => p))
            output.WriteLine($"| {place} | {falls.GetValueOrDefault((place, false))} | {falls.GetValueOrDefault((place, true))} |");
        Assert.True(stalled.Count == 0, string.Join("\n", stalled));
        Assert.True(described.Count == 0, $"{described.Count} marbles left the track:\n" + string.Join("\n", described));
    }
}
