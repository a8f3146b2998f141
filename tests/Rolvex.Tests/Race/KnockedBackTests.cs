using System.Numerics;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>A marble knocked back up the track (a jump into a checkpoint's gate does it) rolls forward again.</summary>
public sealed class KnockedBackTests : IDisposable
{
    readonly string dir = TestEngine.NewTempDir("rolvex-knock");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void A_marble_sent_back_up_a_ramp_comes_down_again_instead_of_being_pushed_up_the_track_block_after_block()
    {
        // the day's challenge track on which a jump before the third gate threw the marble back to the start
        var race = new HeadlessRace(1, Rolvex.Economy.Progression.TIME_TRIAL_LEVEL_NUMBER, 0, _ => "129.402.26.403.27.401", Track.LevelType.TIME_TRIAL,
            null, 2, dir, null);
        race.Start();
        var ball = race.State.balls[0];
        while (ball.currentSegment?.id != "401" && race.Frames < 60 * 30) race.Step();
        Assert.Equal("401", ball.currentSegment?.id);
        float knockedAt = race.Frames / 60f;

        // the bounce seen after that jump: back and a little up
        ball.getRigibody().Velocity = new Vector3(0f, 0.5f, 2.5f);
        var seen = new HashSet<string>();
        while (!race.State.raceFinished && race.Frames < 60 * 60)
        {
            race.Step();
            if (ball.currentSegment?.id is { } id) seen.Add(id);
        }
        Assert.True(race.State.raceFinished, $"not finished, in segment {ball.currentSegment?.id}");
        Assert.DoesNotContain("403", seen);
        // without the rule it was pushed to the start and took about 45 s; the guarded pipes make the rest of the run take about 12
        Assert.True(race.Frames / 60f - knockedAt < 20f, $"{race.Frames / 60f - knockedAt:0.0} s from the knock to the finish");
    }
}
