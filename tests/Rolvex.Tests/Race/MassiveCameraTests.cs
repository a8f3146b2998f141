using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>The camera of the massive race: it moves to the marble ranked first every second and keeps it framed.</summary>
public sealed class MassiveCameraTests
{
    /// <summary>The massive race from its crane: the marbles drop into the start and the race runs.</summary>
    internal static HeadlessRace StartedMassive(string dir, IPlatform platform = null, int seed = 3)
    {
        Log.ToConsole = false;
        var race = HeadlessRace.Massive(platform, seed, dir);
        var crane = StarterBucket.Of(race.Track);
        foreach (var b in race.State.balls) b.setKinematic(true);
        crane.initialise(race.Marbles);
        crane.setCraneRotation(new Vector3(0f, crane._angle + 30f, 0f));
        while (!crane.hasReleasedBalls()) race.Step();
        foreach (var b in race.State.balls) b.setKinematic(false);
        race.Start();
        return race;
    }

    [Fact]
    public void Every_second_the_camera_moves_to_the_first_ranked_marble_and_follows_it_down_the_track()
    {
        var race = StartedMassive(TestEngine.NewTempDir("rolvex-massive-camera"));
        var state = race.State;
        var crane = StarterBucket.Of(race.Track).Transform.Position;
        int checks = 0;
        float previous = state.firstPositionCheckTimer;
        Assert.True(state.raceRunning);
        for (int frame = 0; frame < 20 * 60 && state.raceRunning; frame++)
        {
            race.Step();
            float now = state.firstPositionCheckTimer;
            if (now < previous)
            {
                // a check ran in this frame: the camera's marble is the one ranked first
                checks++;
                int first = state.positionsManager.getFirstBallIndex();
                Assert.Equal(first, race.Camera.ball.index);
                Assert.Same(race.Camera.ball, state.selectedBall);
            }
            previous = now;
        }
        Assert.InRange(checks, 15, 21);
        var leader = race.Camera.ball.getRigibody().Position;
        Assert.True(Vector3.Distance(leader, crane) > 30f, "the leader is still near the crane");
        // framed at the default distance from the leader, not left over the crane
        Assert.InRange(Vector3.Distance(race.Camera.Transform.Position, leader), 8f, 22f);
    }
}
