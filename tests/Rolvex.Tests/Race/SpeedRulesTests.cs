/*
 * Checks the speed rules of Ball: the push up to a minimum speed set by the block class, the cap,
 * the super loop, slower opponents and the pause after a climb. Most tests take a marble from
 * Rolling, call checkMinMaxVelocity once per simulated step and read the velocity from its body.
 * The push, the timers and the reached flag live in the marble between calls, so the number and
 * order of steps decide the result.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class SpeedRulesTests
{
    const float Step = 1f / 60f;

    static Ball Rolling(Block.BlockMinSpeed cls, Vector3 velocity)
    {
        // The world is set up before the marble is made, and the class is set before the velocity,
        // so the first checked step starts with a fresh push.
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall();
        ball.setMinSpeed(cls);
        ball.Body().Velocity = velocity;
        return ball;
    }

    [Fact]
    public void Push_starts_at_012_grows_by_a_fifth_and_ends_on_exactly_the_minimum()
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE, new Vector3(1, 0, 0));
        // A new class starts the factor at 0.1, and it grows by a fifth before it is used: 0.12 on
        // the first step, 0.144 on the second. The push is added along the direction of travel,
        // giving 1.12 and then 1.264.
        ball.checkMinMaxVelocity(Step);
        Assert.Equal(1.12f, ball.Body().Velocity.X, 4);
        ball.checkMinMaxVelocity(Step);
        Assert.Equal(1.12f + 0.144f, ball.Body().Velocity.X, 4);
        // At this growth eight pushes give about 2.98 and a ninth would pass 3, so twenty steps
        // are ample. The last push must be trimmed to the minimum instead of overshooting to about
        // 3.5.
        for (int i = 0; i < 20 && !ball.minVelocityReached; i++) ball.checkMinMaxVelocity(Step);
        Assert.True(ball.minVelocityReached);
        Assert.Equal(3f, ball.Body().Velocity.Length(), 5);
        // Once the minimum has been reached there is no more gradual push: a marble slowed to 2 is
        // back at 3 in one step, with its direction kept.
        ball.Body().Velocity = new Vector3(0, 0, -2);
        ball.checkMinMaxVelocity(Step);
        Assert.Equal(new Vector3(0, 0, -3), ball.Body().Velocity);
    }

    [Fact]
    public void A_marble_at_rest_gets_no_push_and_the_push_stays_finite()
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_RAMP_PIPE, Vector3.Zero);
        // Without a velocity there is no direction to push in, so the marble stays at rest for all
        // 1200 steps. A factor growing by a fifth on each of them would overflow a float long
        // before the end, so it has to be bounded.
        for (int i = 0; i < 60 * 20; i++) ball.checkMinMaxVelocity(Step);
        Assert.Equal(Vector3.Zero, ball.Body().Velocity);
        Assert.True(float.IsFinite(ball._minSpeedIncreaseFactor));
        // The slightest movement gives a direction again. The large push is then cut to the
        // minimum of this class, 5.65, in a single step, and must not yield an infinite or
        // undefined speed.
        ball.Body().Velocity = new Vector3(0.01f, 0, 0);
        ball.checkMinMaxVelocity(Step);
        var v = ball.Body().Velocity;
        Assert.True(float.IsFinite(v.X));
        Assert.Equal(5.65f, v.Length(), 4);
    }

    [Fact]
    public void Same_class_keeps_the_push_and_a_new_class_restarts_it()
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE, new Vector3(1, 0, 0));
        ball.checkMinMaxVelocity(Step);
        ball.checkMinMaxVelocity(Step);
        // After two steps the factor is about 0.144. Setting the same class again must not throw
        // that progress away, while another class goes back to 0.1.
        float grown = ball._minSpeedIncreaseFactor;
        ball.setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE);
        Assert.Equal(grown, ball._minSpeedIncreaseFactor);
        ball.setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_RAMP_RAIL);
        Assert.Equal(0.1f, ball._minSpeedIncreaseFactor);
        Assert.False(ball.minVelocityReached);
    }

    [Theory]
    [InlineData(0, 0f, 15f)]
    [InlineData(3, 3 * 0.016666f, 20f)]
    public void Fast_marbles_are_capped_at_15_unless_airborne(int freeFrames, float freeSeconds, float expected)
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE, new Vector3(0, 0, 20));
        // The frame counter and the timer are set to agree with each other: three frames without
        // contact and the matching time. With no free frames 20 is cut to 15; after three it is
        // left alone.
        ball._collisionFreeFrameCounter = freeFrames;
        ball._collisionFreeTimer = freeSeconds;
        ball.checkMinMaxVelocity(Step);
        Assert.Equal(expected, ball.Body().Velocity.Z, 4);
    }

    [Fact]
    public void Super_loop_holds_10_for_half_a_second_then_drops_to_the_zero_class()
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_SUPER_LOOP, new Vector3(9.95f, 0, 0));
        Assert.True(ball.ignoreClimbingUp);
        // The minimum here is 10, so the first push of 0.12 on 9.95 already passes it and the
        // marble counts as at speed.
        ball.checkMinMaxVelocity(Step);
        Assert.True(ball.minVelocityReached);
        int corrections = 0;
        // The marble is slowed to 9 before each step and must be back at 10 after it, until the
        // hold ends by itself. Half a second is 30 steps of 1/60 s; summing float steps can shift
        // the end by one, hence 30 or 31.
        for (int i = 0; i < 40 && ball.prevMinSpeed == Block.BlockMinSpeed.MIN_SPEED_SUPER_LOOP; i++)
        {
            ball.Body().Velocity = new Vector3(9, 0, 0);
            ball.checkMinMaxVelocity(Step);
            Assert.Equal(10f, ball.Body().Velocity.X, 4);
            corrections++;
        }
        Assert.InRange(corrections, 30, 31);
        Assert.Equal(Block.BlockMinSpeed.MIN_SPEED_ZERO, ball.prevMinSpeed);
        Assert.Equal(0.25f, ball.minSpeed);
        Assert.False(ball.ignoreClimbingUp);
    }

    [Fact]
    public void Opponents_of_level_1_roll_slower_until_the_player_finishes()
    {
        RaceTestWorld.Init();
        var player = RaceTestWorld.MakeBall(0);
        var bot = RaceTestWorld.MakeBall(1);
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, player, bot);
        Rolvex.Economy.Progression.ActiveLevel = 1;
        bot.setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_RAMP_PIPE);
        // 3.39 is 0.6 times the 5.65 that the player gets for the same class. The reduction is
        // worked out in setMinSpeed, so the value can be read without running a step.
        Assert.Equal(3.39f, bot.minSpeed, 4);
        player.setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_RAMP_PIPE);
        Assert.Equal(5.65f, player.minSpeed, 4);
        player.reachedFinishLine = true;
        // Another class is set so that the minimum is worked out again after the finish; the
        // opponent now gets the full 3 and not 1.8.
        bot.setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE);
        Assert.Equal(3f, bot.minSpeed, 4);
    }

    [Fact]
    public void A_long_climb_pauses_the_rules_for_as_long_as_it_lasted()
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE, new Vector3(0, 0.5f, 0));
        // The marble moves straight up until the climb ends in a pause, with 40 steps as the
        // limit. The pause is as long as the climb that caused it.
        for (int i = 0; i < 40 && ball._doNotApplyAnyForceTimer == 0f; i++) ball.checkMinMaxVelocity(Step);
        Assert.True(ball._doNotApplyAnyForceTimer > 0.4f);
        Assert.Equal(ball._climbingUpTime, ball._doNotApplyAnyForceTimer);
        // 0.5 is far below the minimum of 3, so an unchanged velocity shows that the pause holds
        // back the push.
        ball.Body().Velocity = new Vector3(0.5f, 0, 0);
        ball.checkMinMaxVelocity(Step);
        Assert.Equal(new Vector3(0.5f, 0, 0), ball.Body().Velocity);
    }

    [Fact]
    public void Without_automatic_stepping_no_speed_rule_runs_and_nothing_is_airborne()
    {
        var ball = Rolling(Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE, new Vector3(1, 0, 0));
        SimulationControl.DisableAutoSimulation();
        // Both values are far beyond what three free frames need, so only the disabled stepping
        // can make the answer false.
        ball._collisionFreeFrameCounter = 400;
        ball._collisionFreeTimer = 10f;
        Assert.False(ball.hasntCollidedTimer(3));
        ball.physicsUpdate(Step);
        Assert.Equal(new Vector3(1, 0, 0), ball.Body().Velocity);
    }
}
