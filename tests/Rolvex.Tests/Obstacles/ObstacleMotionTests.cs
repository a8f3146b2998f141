/*
 * Checks how far single obstacles move for a given time, without running a race. Each test builds
 * the obstacle by hand from bare objects inside an ObstacleWorld and wires the parts the component
 * needs. It then drives it either in steps through Advance or fastForwardPhysics, or in one jump
 * through SetCurrentPlaybackPosition. Angles read back through ToEuler may come out in the 0 to
 * 360 range, so negative expectations are either folded back or written as their positive
 * equivalent.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The motion rules of the animator-driven and the self-stepping obstacles.</summary>
public class ObstacleMotionTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0.9f, 0.9083f)]
    [InlineData(3.995f, 0.0033f)]
    public void A_catch_up_step_advances_the_current_state_within_its_loop(float from, float to)
    {
        using var w = new ObstacleWorld();
        var go = new GameObject("anim");
        // The clip lasts 2 s, so a step of 1/60 s adds 0.0083 to the normalized time. From 0.9
        // that gives 0.9083; from 3.995 it gives 4.0033, and only the part within the loop,
        // 0.0033, may remain.
        var a = ObstacleParts.Animate(go, ("loop", new AnimationClip("loop", 2f, loop: true).Position("", (0f, Vector3.Zero), (2f, Vector3.One))));
        a.Play("loop", 0, from);
        AnimatedShuffler.Advance(a, Dt);
        Assert.Equal(to, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Theory]
    [InlineData(5, new[] { -20f, -20f, 20f, 20f, -60f })]
    [InlineData(2, new[] { -20f, -60f })]
    public void Tilting_bars_pitch_at_their_rates(int count, float[] degreesPerSecond)
    {
        using var w = new ObstacleWorld();
        var bars = new GameObject("bars").AddComponent<Shuffler10>();
        bars.pieces = Enumerable.Range(0, count).Select(i => new GameObject("p" + i, bars.Transform).Transform).ToArray();
        bars.register();
        // One second of playback makes each angle in degrees equal to the rate in degrees per
        // second. The last bar turns at -60 whatever the count, which is why the two-bar case
        // expects -20 and -60.
        bars.SetCurrentPlaybackPosition(1f);
        for (int i = 0; i < count; i++)
            Assert.Equal(degreesPerSecond[i], MathUtil.ToEuler(bars.pieces[i].Rotation).X is var x && x > 180 ? x - 360 : x, 2);
    }

    [Fact]
    public void The_blade_wheel_replays_an_elapsed_time_absolutely_and_stands_still_unregistered()
    {
        using var w = new ObstacleWorld();
        var wheel = new GameObject("wheel").AddComponent<Shuffler07>();
        wheel.blades = Enumerable.Range(0, 3).Select(i => new GameObject("b" + i, wheel.Transform).Transform).ToArray();
        wheel.register();
        // At 1.5 s the expected 150 degrees mean 100 degrees per second, with the middle blade
        // turning against the outer two.
        wheel.SetCurrentPlaybackPosition(1.5f);
        float Yaw(int i) => MathUtil.ToEuler(wheel.blades[i].Rotation).Y;
        Assert.Equal(210f, Yaw(1), 2);   // 150 degrees back
        Assert.Equal(150f, Yaw(0), 2);
        Assert.Equal(150f, Yaw(2), 2);
        wheel.unregister();
        wheel.fastForwardPhysics(1f);
        // The clock still counts the extra second, 1.5 + 1 = 2.5, while the blade keeps its 150
        // degrees: unregistering stops the turning, not the elapsed time.
        Assert.Equal(2.5f, wheel.GetCurrentRecordingPosition(), 4);
        Assert.Equal(150f, Yaw(0), 2);
    }

    [Fact]
    public void The_mixer_winds_one_way_and_the_other_opens_its_lid_and_stops_when_the_last_marble_leaves()
    {
        using var w = new ObstacleWorld();
        var go = new GameObject("mixer");
        var mixer = go.AddComponent<Shuffler03>();
        mixer.lid = new GameObject("lid", go.Transform);
        mixer.switchON = new GameObject("on", go.Transform);
        mixer.switchOFF = new GameObject("off", go.Transform);
        mixer.resetMachine();
        mixer.register();
        mixer.processIn(null, null);
        Assert.Equal(150000f, mixer.MAX_POWER);
        Assert.Equal(1, mixer.state);
        Assert.True(mixer.switchON.ActiveSelf);
        int steps = 0;
        // Each loop runs until the phase ends by itself, so the step count measures its length:
        // about 300 steps, or 5 s, in state 1, then about 400 steps, or 6.7 s, in state 2.
        while (mixer.state == 1) { mixer.fastForwardPhysics(Dt); steps++; }
        Assert.InRange(steps, 299, 302);
        steps = 0;
        while (mixer.state == 2) { mixer.fastForwardPhysics(Dt); steps++; }
        Assert.InRange(steps, 399, 402);
        steps = 0;
        // The lid outlasts state 2 by about 53 steps, roughly 0.9 s, before it is switched off.
        while (mixer.lid.ActiveSelf) { mixer.fastForwardPhysics(Dt); steps++; }
        Assert.InRange(steps, 52, 54);
        // Nine more entries make ten marbles inside, so exactly ten exits are needed below before
        // the mixer returns to state 0.
        for (int i = 0; i < 9; i++) mixer.processIn(null, null);
        Assert.Equal(180000f, mixer.MAX_POWER);
        for (int i = 0; i < 10; i++) mixer.processOut(null, null);
        Assert.Equal(0, mixer.state);
        float factor = mixer.torque.Y;
        mixer.fastForwardPhysics(Dt);
        Assert.Equal(factor, mixer.torque.Y);
    }

    [Fact]
    public void The_turbine_spins_up_opens_its_gate_at_the_first_marble_only_and_runs_down_for_good()
    {
        using var w = new ObstacleWorld();
        var go = new GameObject("turbine");
        var group = new GameObject("group", go.Transform);
        for (int i = 0; i < 4; i++) new GameObject("blade" + i, group.Transform);
        var turbine = go.AddComponent<Shuffler05>();
        turbine.group = group.Transform;
        w.Engine.Frames(1);
        SimulationControl.DisableAutoSimulation();
        // The frame above ran before automatic stepping was turned off, so the speed is set to
        // zero to start the spin-up from a known value; 200 steps are 3.3 s.
        turbine.speed = 0;
        for (int i = 0; i < 200; i++) turbine.fastForwardPhysics(Dt);
        Assert.Equal(Shuffler05.MAX_SPINNING_SPEED, turbine.speed);
        turbine.processIn(null, null);
        Assert.Equal(Shuffler05.AnimationStates.MAX_SPEED_OPEN_GATE, turbine.state);
        turbine.fastForwardPhysics(Dt);
        turbine.processIn(null, null);
        Assert.Equal(Shuffler05.AnimationStates.MAX_SPEED_OPEN_GATE, turbine.state);
        // Counting starts at 1 because one step was already taken with the gate open, between the
        // two entries. The phase should last about 1200 steps, or 20 s.
        int steps = 1;
        while (turbine.state == Shuffler05.AnimationStates.MAX_SPEED_OPEN_GATE) { turbine.fastForwardPhysics(Dt); steps++; }
        Assert.InRange(steps / 60f, 19.9f, 20.1f);
        Assert.All(turbine.blades, b => Assert.Equal(-90f, MathUtil.ToEuler(b.LocalRotation).Y is var y && y > 180 ? y - 360 : y, 2));
        for (int i = 0; i < 100; i++) turbine.fastForwardPhysics(Dt);
        Assert.Equal(0f, turbine.speed);
        turbine.SetRotations(30f, -45f);
        Assert.Equal((30f, -45f), (turbine.GetTurbineRotation(), turbine.GetBladesRotation()));
    }
}
