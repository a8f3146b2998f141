/*
 * Checks when coroutines resume, by counting frames on a headless engine and by the order of
 * entries in a shared trace. Each test starts routines on the host component, steps the engine by
 * hand and compares the trace. xUnit makes a new instance per test, so engine, host and trace
 * start fresh.
 */
using System.Collections;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class CoroutineTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    readonly Host host;
    readonly List<string> trace = new();

    sealed class Host : Component { }

    public CoroutineTests()
    {
        host = new GameObject("host").AddComponent<Host>();
        engine.Frames(1);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>Frames run until the routine ends (bounded), counted from the frame after it started.</summary>
    int FramesUntilDone(Coroutine co, int limit = 1000)
    {
        // Counting by Time.FrameCount gives 0 for a routine that ended inside StartCoroutine; the
        // limit turns an endless wait into a failed assertion instead of a hang.
        int start = Time.FrameCount;
        while (co.IsRunning && Time.FrameCount - start < limit) engine.Frames(1);
        Assert.False(co.IsRunning, "routine never ended");
        return Time.FrameCount - start;
    }

    IEnumerator Waiting(YieldInstruction wait)
    {
        trace.Add("before");
        yield return wait;
        trace.Add("after");
    }

    [Theory]
    [InlineData("frames", 1f, 3)]
    [InlineData("scaled", 1f, 60)]
    [InlineData("scaled", 0.5f, 120)]
    [InlineData("realtime", 0.5f, 60)]
    [InlineData("realtime", 0f, 60)]
    public void Waits_end_after_the_expected_number_of_frames(string kind, float timeScale, int frames)
    {
        // The counts imply frames of 1/60 s: a scaled second at 0.5 gains 1/120 s a frame and
        // takes 120 frames, while real time takes 60 at any scale, even 0.
        Time.TimeScale = timeScale;
        YieldInstruction wait = kind switch
        {
            "frames" => new WaitFrames(3),
            "scaled" => new WaitForSeconds(1f),
            _ => new WaitForSecondsRealtime(1f),
        };
        var co = host.StartCoroutine(Waiting(wait));
        // StartCoroutine runs the body up to its first yield before returning, so "before" is
        // there with no frame stepped.
        Assert.Equal(new[] { "before" }, trace);
        Assert.Equal(frames, FramesUntilDone(co));
        Assert.Equal(new[] { "before", "after" }, trace);
    }

    [Fact]
    public void Scaled_waits_never_end_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        var co = host.StartCoroutine(Waiting(new WaitForSeconds(0.1f)));
        engine.Frames(300);
        Assert.True(co.IsRunning);
        Time.TimeScale = 1f;
        // 0.1 s is 6 frames of 1/60 s; rounding in the summed time may cost a seventh.
        Assert.InRange(FramesUntilDone(co), 6, 7);
    }

    IEnumerator Inner(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trace.Add($"{name}{i}");
            yield return null;
        }
    }

    IEnumerator Outer()
    {
        trace.Add("outer");
        yield return Inner("nested", 2);
        trace.Add($"back@{Time.FrameCount}");
        yield return host.StartCoroutine(Inner("started", 3));
        trace.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void Nested_routines_and_started_routines_are_waited_for_in_order()
    {
        int f = Time.FrameCount;
        var co = host.StartCoroutine(Outer());
        FramesUntilDone(co);
        // Nested0 runs in frame f and nested1 in f+1; Inner ends in f+2, where Outer resumes at
        // once and starts the next routine. Its three entries fall in f+2 to f+4, so the end comes
        // in f+5.
        Assert.Equal(new[] { "outer", "nested0", "nested1", $"back@{f + 2}", "started0", "started1", "started2", $"end@{f + 5}" }, trace);
    }

    [Fact]
    public void Run_to_completion_runs_every_wait_and_nested_routine_at_once()
    {
        IEnumerator Long()
        {
            yield return new WaitForSeconds(1000f);
            yield return Inner("n", 2);
            yield return new WaitFrames(500);
            trace.Add("done");
        }
        int frame = Time.FrameCount;
        Coroutines.RunToCompletion(Long());
        Assert.Equal(new[] { "n0", "n1", "done" }, trace);
        // The frame count has not moved, so the waits were skipped rather than stepped through.
        Assert.Equal(frame, Time.FrameCount);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated()
    {
        var co = host.StartCoroutine(Inner("x", 100));
        engine.Frames(2);
        host.GameObject.SetActive(false);
        engine.Frames(3);
        Assert.False(co.IsRunning);
        // x0 comes from the start and x1 and x2 from the two frames; the three frames after
        // deactivation add nothing.
        Assert.Equal(new[] { "x0", "x1", "x2" }, trace);
    }
}
