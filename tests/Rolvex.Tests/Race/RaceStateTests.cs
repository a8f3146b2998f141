/*
 * Drives RaceState.process by hand, one fixed step at a time, and checks removals, respawns,
 * camera switches, freezes and the end of a race. Running builds the marbles and the state and
 * marks the race as under way; each test then sets the flags, positions or sleep states it needs
 * directly and steps the state until the effect should show. Waiting times are therefore counted
 * in calls to process, not in real time.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class RaceStateTests
{
    /// <summary>
    /// Sixty calls to process make one second of race time, which is the scale of the loop counts
    /// below.
    /// </summary>
    const float Step = 1f / 60f;

    static (RaceState state, Ball[] m) Running(Track.LevelType type, int count)
    {
        RaceTestWorld.Init();
        var m = Enumerable.Range(0, count).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        var state = RaceTestWorld.MakeRace(type, m);
        state.game = new TestRaceGame();
        // The flags are set directly, so the race counts as running without going through a start.
        state.raceRunning = true;
        state.raceFinished = false;
        return (state, m);
    }

    [Fact]
    public void Neighbours_marked_for_removal_leave_in_the_same_step()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 4);
        // The two marbles are neighbours in the list: a loop that removed one and then moved on by
        // index would skip the next and leave marble 2 in. Marble 2 is also the later removal,
        // hence the last eliminated.
        m[1].removeBallFromRace();
        m[2].removeBallFromRace();
        state.process(Step);
        Assert.Equal(new[] { m[0], m[3] }, state.balls_fallingdown);
        Assert.False(m[1].visible);
        Assert.Equal(m[2], state.lastBallEliminated);
        Assert.False(state.forceRefreshColliders);
    }

    [Fact]
    public void A_decoys_removal_leaves_the_last_eliminated_marble()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 3);
        // A real elimination comes first, so there is a value that the decoy's removal could
        // wrongly replace. The single entry in removedBalls shows that the decoy is not listed
        // there either.
        state.removeFromRace(m[1]);
        m[2].isDecoy = true;
        state.removeAllDecoys();
        Assert.Equal(m[1], state.lastBallEliminated);
        Assert.Single(state.finishLineManager.removedBalls);
    }

    [Fact]
    public void Removing_a_marble_twice_warns_and_still_hides_it()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 2);
        var warnings = new List<string>();
        Action<LogLevel, string> collect = (l, s) => { if (l == LogLevel.Warning) warnings.Add(s); };
        Log.LineWritten += collect;
        try
        {
            state.removeFromRace(m[1]);
            // Marked as racing again, so the second call meets a marble that claims to race but is
            // no longer among the racers.
            m[1].racing = true;
            state.removeFromRace(m[1]);
        }
        finally { Log.LineWritten -= collect; }
        Assert.Equal(new[] { "Ball was not found as part of racers." }, warnings);
        Assert.False(m[1].visible);
    }

    [Fact]
    public void A_fallen_marble_is_respawned_on_its_block_in_the_next_step()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 2);
        var block = new GameObject("block").AddComponent<Block>();
        block.setPosition(new Vector3(0, 5, 0));
        block.orientation = Vector3.UnitZ;
        // The path segment supplies both results: its block gives the respawn position, its step
        // the 3 that the marble takes over later.
        m[1].currentPath = new PathSegment { block = block, step = 3 };
        m[1].Body().Position = new Vector3(0, -100, 0);
        m[1].ballFallOffTheTrack();
        state.process(Step);
        Assert.False(m[1].fallOffTheTrack);
        Assert.Equal(Ball.RespawnPosition(block), m[1].Body().Position);
        Assert.False(m[1].isKinematic());
        // the respawned block is applied at the marble's next collider refresh (within a second)
        for (int i = 0; i < 61 && m[1].step != 3; i++) state.process(Step);
        Assert.Equal(3, m[1].step);
    }

    [Fact]
    public void The_camera_marble_respawns_held_for_a_second_with_the_camera_on_it()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 2);
        var cam = new GameObject("cam").AddComponent<CameraFollow>();
        state.cameraFollow = cam;
        cam.ball = m[0];
        cam.distanceFromBall = 14f;
        cam.setPositionFromBall(new Vector3(0, 0, -1));
        var block = new GameObject("block").AddComponent<Block>();
        block.setPosition(new Vector3(3, 4, 5));
        block.orientation = Vector3.UnitX;
        m[0].currentPath = new PathSegment { block = block };
        m[0].ballFallOffTheTrack();
        state.process(Step);
        Assert.Equal(1f, m[0].frozen);
        Assert.True(m[0].isKinematic());
        // The camera keeps its direction from the marble, (0, 0, -1), times the distance 14, and
        // so stands at (0, 0, -14) from the respawn position.
        Assert.Equal(Ball.RespawnPosition(block) + new Vector3(0, 0, -14), cam.Transform.Position);
        Assert.Equal(CameraFollow.CloseUpSteps.FROM_DEFAULT_TO_MIN_ZOOM, cam.closeupStep);
    }

    [Fact]
    public void Elimination_ends_only_when_every_racing_marble_sleeps()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 2);
        // The finished count already equals the number of marbles, so only the one still awake
        // keeps the race going after the first step.
        state.totalRacingBallsCompleted = 2;
        m[0].Body().IsSleeping = true;
        state.process(Step);
        Assert.True(state.raceRunning);
        m[1].Body().IsSleeping = true;
        state.process(Step);
        Assert.False(state.raceRunning);
        Assert.True(state.raceFinished);
    }

    [Fact]
    public void Massive_race_ends_as_soon_as_the_finished_count_reaches_the_racing_count()
    {
        var (state, m) = Running(Track.LevelType.MASSIVE, 2);
        // No body is put to sleep here: unlike in an elimination race, the count alone ends it.
        state.totalRacingBallsCompleted = 2;
        state.process(Step);
        Assert.True(state.raceFinished);
    }

    [Fact]
    public void A_pending_camera_switch_waits_for_the_players_finish_and_is_lost_without_it()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 2);
        var cam = new GameObject("cam").AddComponent<CameraFollow>();
        state.cameraFollow = cam;
        cam.ball = m[0];
        state.setCameraOnBall(m[1], 0.75f);
        // The delay of 0.75 s is 45 steps, so after 50 it has run out while marble 0 is still
        // racing. A finish after that no longer triggers the switch, but the target is kept: the
        // call without arguments moves the camera to marble 1.
        for (int i = 0; i < 50; i++) state.process(Step);
        Assert.Equal(m[0], cam.ball);
        Assert.True(state.isCameraSetToBall());
        m[0].reachedFinishLine = true;
        for (int i = 0; i < 60; i++) state.process(Step);
        Assert.Equal(m[0], cam.ball);
        state.setCameraOnBall();
        Assert.Equal(m[1], cam.ball);
    }

    [Fact]
    public void A_general_freeze_holds_the_race_for_its_time_then_lets_the_marbles_go_on()
    {
        var (state, m) = Running(Track.LevelType.MASSIVE, 2);
        m[0].Body().Velocity = new Vector3(0, 0, 4);
        state.FreezeAll(true, 3f);
        Assert.True(m[0].isKinematic());
        // Three seconds are 180 steps, so the race must still be held after 179. The next loop
        // allows up to three more, because adding 1/60 as a float need not reach 3 on the exact
        // step.
        for (int i = 0; i < 179; i++) state.process(Step);
        Assert.False(state.raceRunning);
        for (int i = 0; i < 3 && !state.raceRunning; i++) state.process(Step);
        Assert.True(state.raceRunning);
        Assert.False(m[0].isKinematic());
        // The velocity from before the freeze is given back, so the marble does not restart from
        // rest.
        Assert.Equal(new Vector3(0, 0, 4), m[0].Body().Velocity);
    }

    [Theory]
    [InlineData(new[] { 49f, 49f }, false)]
    [InlineData(new[] { 49f, 50f, 49f }, true)]
    public void Two_low_frame_rates_in_a_row_switch_full_quality_off(float[] reports, bool stillOn)
    {
        var (state, _) = Running(Track.LevelType.ELIMINATION, 1);
        // The switch is static and outlives the test, so it is set before the reports and set back
        // at the end. In the second case the 50 between the two 49s breaks the run, and quality
        // stays on.
        RaceState._specularEffectEnabled = true;
        foreach (var r in reports) state.reportFPScheck(r);
        Assert.Equal(stillOn, RaceState._specularEffectEnabled);
        RaceState._specularEffectEnabled = true;
    }

    [Fact]
    public void Winning_the_whole_level_needs_a_final_of_fewer_than_3_marbles()
    {
        var (state, m) = Running(Track.LevelType.ELIMINATION, 3);
        m[0].racePosition = 1;
        // First place is not enough with three marbles started; lowering the started count to 2 is
        // the only change that turns the answer to true.
        Assert.False(state.didLocalPlayerWinTheWholeLevel());
        state.totalRacingBallsStarted = 2;
        Assert.True(state.didLocalPlayerWinTheWholeLevel());
    }
}
