/*
 * Checks how the engine loop turns frame time into fixed steps: how many run under a time scale,
 * how they interleave with the physics world, and how many a stall may cause. Each test adds a
 * counting component to a fresh headless engine, drives frames by hand and compares counts or a
 * shared trace. Two tests put a fake stepper into EngineLoop.Physics once the engine has started.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class FixedStepTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    public void Dispose() => engine.Dispose();

    /// <summary>A physics stand-in that records its steps; it moves the world only when stepping automatically.</summary>
    sealed class FakeStepper : IPhysicsStepper
    {
        public bool AutoSimulate = true;
        public int Calls, WorldSteps;
        public List<string> Trace;
        public void OnFixedStep(float dt)
        {
            // Counted before the AutoSimulate check, so Calls shows that the loop called the
            // stepper even while WorldSteps stays at zero.
            Calls++;
            Assert.Equal(Time.FixedStep, dt);
            if (!AutoSimulate) return;
            WorldSteps++;
            Trace?.Add("world");
        }
        public void Reset() { }
    }

    sealed class StepCounter : Component
    {
        public int Steps;
        public List<string> Trace;
        public override void FixedUpdate() { Steps++; Trace?.Add("step"); }
    }

    /// <summary>
    /// Sixty default frames make one real second, so scale 0.1 gives 0.1 s of game time and 6
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.1f, 6)]
    [InlineData(0f, 0)]
    public void Fixed_steps_per_real_second_follow_the_time_scale(float scale, int expected)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        // This frame runs before the baselines are read and the fake is installed, so its steps
        // enter neither count.
        engine.Frames(1);
        var physics = new FakeStepper();
        EngineLoop.Physics = physics;
        int before = counter.Steps;
        double startTime = Time.UnscaledTime;
        Time.TimeScale = scale;

        engine.Frames(60);

        Assert.Equal(expected, counter.Steps - before);
        Assert.Equal(expected, physics.WorldSteps);
        Assert.Equal(1.0, Time.UnscaledTime - startTime, 5);
    }

    [Fact]
    public void Without_automatic_stepping_the_step_callbacks_still_run_and_come_before_each_world_step()
    {
        var trace = new List<string>();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var physics = new FakeStepper { AutoSimulate = false };
        EngineLoop.Physics = physics;

        for (int i = 0; i < 30; i++) EngineLoop.Frame(Time.FixedStep);
        Assert.Equal(30, counter.Steps);
        Assert.Equal(30, physics.Calls);
        Assert.Equal(0, physics.WorldSteps);

        counter.Trace = physics.Trace = trace;
        physics.AutoSimulate = true;
        // One frame worth two steps tells interleaving from batching, which would record step,
        // step, world, world.
        EngineLoop.Frame(2 * Time.FixedStep);
        Assert.Equal(new[] { "step", "world", "step", "world" }, trace);
    }

    [Fact]
    public void A_stall_runs_a_bounded_number_of_steps()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        EngineLoop.Frame(5f);
        Assert.Equal(Time.MaxStepsPerFrame, counter.Steps);
        // Only one more step follows, so the rest of the 5 s was dropped and not carried over.
        EngineLoop.Frame(Time.FixedStep);
        Assert.Equal(Time.MaxStepsPerFrame + 1, counter.Steps);
    }
}
