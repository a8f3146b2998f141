/*
 * Drives a Ball by hand through the stages of its race life: taking path segments, respawning,
 * falling off the track, sleeping and crossing the finish line. A test that needs a marble calls
 * RaceTestWorld.Init first, then makes its marbles, then hands them to MakeRace, whose returned
 * state it reads and changes. MakePath supplies the pieces of track, while Frames and direct calls
 * of physicsUpdate move time on in steps of a sixtieth of a second. The delays are checked from
 * both sides: just before the limit nothing may happen, just after it the change must have come.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class MarbleLifeTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a one-block path whose block carries the entry point, the direction and the speed
    /// class. The step ends up in ball.step once the segment is processed, and the default class is
    /// the one that gives a minSpeed of 3.
    /// </summary>
    static PathSegment MakePath(uint step, Vector3 entry, Vector3 orientation, Block.BlockMinSpeed cls = Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE)
    {
        var block = new GameObject("block" + step).AddComponent<Block>();
        block.minSpeed = cls;
        block.orientation = orientation;
        block.setPosition(entry);
        var path = new PathSegment { block = block, step = step };
        // Block and path refer to each other, so code that starts from either one can reach the
        // other.
        block.path = path;
        return path;
    }

    static void Frames(Ball ball, float seconds)
    {
        // The slack of 1e-4 absorbs the rounding of the summed steps: 2.9 s must give 174 frames,
        // and a sum that lands a hair below 2.9 would otherwise add a 175th.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) ball.process(Frame);
    }

    [Fact]
    public void Current_segment_is_refused_for_3_s_then_taken_and_processed_again()
    {
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall();
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        var path = MakePath(4, Vector3.Zero, new Vector3(0, 0, 1));
        // A segment goes in by three calls in this order: the offer, the allocation and the
        // processing. The path, step and minimum speed are checked only after the last of them.
        Assert.True(ball.setNewPathSegment(path, new Vector3(1, 2, 3), false));
        ball.checkForNewSegmentAllocation();
        ball.processPathSegment();
        Assert.Equal(path, ball.currentPath);
        Assert.Equal(4, ball.step);
        Assert.Equal(3f, ball.minSpeed);

        Frames(ball, 2.9f);
        Assert.False(ball.setNewPathSegment(path, new Vector3(4, 5, 6), false));
        // The refused offer still leaves its collision point behind, so a false result does not
        // mean that nothing was stored.
        Assert.Equal(new Vector3(4, 5, 6), ball._lastCollisionPoint);
        Frames(ball, 0.2f);
        // Clearing the step makes the 4 checked below proof of a second processing, not a leftover
        // of the first.
        ball.step = 0;
        Assert.True(ball.setNewPathSegment(path, Vector3.Zero, false));
        ball.checkForNewSegmentAllocation();
        ball.processPathSegment();
        Assert.Equal(4, ball.step);
        Assert.True(state.forceRefreshColliders);
    }

    [Fact]
    public void Respawn_puts_the_marble_inside_the_block_entry_frozen_then_rolling_on()
    {
        RaceTestWorld.Init();
        // The marble starts far below the block, so a position at the entry can only come from the
        // respawn.
        var ball = RaceTestWorld.MakeBall(0, new Vector3(0, -50, 0));
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var path = MakePath(2, new Vector3(1, 2, 3), dir);
        ball.setNewPathSegment(path, Vector3.Zero, true);
        ball.checkForNewSegmentAllocation();
        ball.fallOffTheTrack = true;

        ball.resetPositionToLast(1f);
        // The marble lands 0.2 along the direction and 0.25 above the entry: with dir about
        // (0.707, 0, 0.707) that is about (1.141, 2.25, 3.141).
        Assert.Equal(new Vector3(1, 2, 3) + dir * 0.2f + new Vector3(0, 0.25f, 0), ball.Body().Position);
        Assert.Equal(dir, ball.Body().Velocity);
        Assert.True(ball.isKinematic());
        Assert.False(ball.Body().ColliderEnabled);
        Assert.False(ball.fallOffTheTrack);
        Assert.Equal(path, ball.setNewPath);

        // With the velocity wiped here, finding dir again at the end shows that the release itself
        // sets the marble rolling.
        ball.Body().Velocity = Vector3.Zero;
        // 59 steps make 0.983 s, still inside the 1 s passed to the respawn. Up to three more are
        // allowed because the summed steps need not reach the limit on exactly the 60th.
        for (int i = 0; i < 59; i++) ball.physicsUpdate(Frame);
        Assert.True(ball.isKinematic());
        for (int i = 0; i < 3 && ball.isKinematic(); i++) ball.physicsUpdate(Frame);
        Assert.False(ball.isKinematic());
        Assert.True(ball.Body().ColliderEnabled);
        Assert.Equal(dir, ball.Body().Velocity);
    }

    [Fact]
    public void Respawn_without_any_path_only_reinitialises()
    {
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall(0, new Vector3(0, -50, 0));
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        ball.fallOffTheTrack = true;
        ball.resetPositionToLast(0f);
        Assert.False(ball.fallOffTheTrack);
        Assert.Equal(new Vector3(0, -50, 0), ball.Body().Position);
    }

    /// <summary>
    /// The first two heights lie half a unit below and above the limit of -3. The third is high
    /// above it, and the marble falls off only because it has touched nothing for 300 frames.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, 0, true)]
    [InlineData(-2.5f, 0, false)]
    [InlineData(10f, 300, true)]
    public void Falls_off_below_the_ground_limit_or_when_lost(float height, int framesWithoutContact, bool fell)
    {
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall(0, new Vector3(0, height, 0));
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        state.raceRunning = true;
        ball.currentPath = MakePath(1, Vector3.Zero, Vector3.UnitZ);
        // The limit is static, so the test sets it itself and does not depend on the value found
        // there.
        Ball.GROUND_LIMIT = -3f;
        ball._collisionFreeFrameCounter = framesWithoutContact;
        // Counter and timer have to agree, as they would after real frames: 300 frames give about
        // 5 s.
        ball._collisionFreeTimer = framesWithoutContact * 0.016666f;
        state.forceRefreshColliders = false;
        ball.process(Frame);
        Assert.Equal(fell, ball.fallOffTheTrack);
        Assert.Equal(fell, state.forceRefreshColliders);
    }

    /// <summary>
    /// Sleep is summed over separate naps: 3 s, then 1.9 s make 4.9 s, and 0.15 s more pass the
    /// limit. The 4 s awake in between neither count nor clear the sum.
    /// </summary>
    [Fact]
    public void Sleep_time_adds_up_to_a_removal_after_5_s_while_the_race_runs()
    {
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall();
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball);
        state.raceRunning = true;
        ball.Body().IsSleeping = true;
        Frames(ball, 3f);
        ball.Body().IsSleeping = false;
        Frames(ball, 4f);
        Assert.False(ball.pendingToBeRemoved);
        ball.Body().IsSleeping = true;
        Frames(ball, 1.9f);
        Assert.False(ball.pendingToBeRemoved);
        Frames(ball, 0.15f);
        Assert.True(ball.pendingToBeRemoved);
        // Asking for the removal starts the timer over; only what came after the limit may be left
        // on it.
        Assert.True(ball.inactivityTimer < 0.1f);
    }

    /// <summary>
    /// Both ties land exactly on a half in single precision: 1212.5 goes down to the even 1212 and
    /// 1213.5 goes up to the even 1214. Rounding halves upwards would give 1213 for the first.
    /// </summary>
    [Theory]
    [InlineData(12.125f, 1212L)]
    [InlineData(12.135f, 1214L)]
    [InlineData(9.5f, 950L)]
    public void Track_time_in_centiseconds_rounds_the_single_precision_product_half_to_even(float secs, long cents)
    {
        Assert.Equal(cents, Ball.TrackTimeCentiseconds(secs));
    }

    [Fact]
    public void Elimination_finish_reports_in_order_and_removes_the_last_marble_without_a_report()
    {
        RaceTestWorld.Init();
        var marbles = Enumerable.Range(0, 3).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, marbles);
        var game = new TestRaceGame();
        state.game = game;
        Rolvex.Economy.Objectives.CrownsWonThisTrack = 0;
        var clock = new GameObject("clock").AddComponent<TimeManager>();
        clock.raceTime = 12.135f;

        marbles[0].finishLineReached();
        marbles[1].finishLineReached();
        // The second crossing of the same marble must leave no trace: the list of finishers below
        // holds it once.
        marbles[1].finishLineReached();
        // With two of three marbles home, this one is the last, so it is eliminated instead of
        // being reported as third.
        marbles[2].finishLineReached();

        Assert.Equal(new[] { marbles[0], marbles[1] }, game.finishers);
        Assert.Equal(new[] { 1, 2 }, game.finishers.Select(b => b.racePosition));
        Assert.Equal(marbles[2], state.veryLastBall);
        Assert.Equal(marbles[2], state.lastBallEliminated);
        Assert.DoesNotContain(marbles[2], state.balls_fallingdown);
        Assert.False(marbles[2].racing);
        Assert.Equal(12.135f, marbles[0].raceFinishTime);
        Assert.Equal(1, Rolvex.Economy.Objectives.CrownsWonThisTrack);
        Assert.Equal(new byte[] { marbles[2].meshID }, state.finishLineManager.removedBalls);
    }

    [Fact]
    public void A_finished_marble_is_put_to_rest_every_3_s()
    {
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall();
        // The second marble stays on the track, so the first is not the last one left, which would
        // be removed instead of finishing.
        var other = RaceTestWorld.MakeBall(1);
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, ball, other);
        state.game = new TestRaceGame();
        ball.finishLineReached();
        Frames(ball, 2.9f);
        Assert.False(ball.isKinematic());
        Frames(ball, 0.15f);
        Assert.True(ball.isKinematic());
        Assert.Equal(1, ball.Body().SleepCalls);
    }
}
