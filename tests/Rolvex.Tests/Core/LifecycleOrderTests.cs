/*
 * Pins the order in which the engine calls component callbacks, from creation through frames to
 * destruction. Recorder components append "name:callback" entries to one static list, which the
 * constructor clears so that no entries leak in from an earlier test. Each test changes objects
 * directly or through a hook run inside a callback, steps the loop, and compares what Take
 * returns.
 */
using Xunit;
using Rolvex.Engine;

namespace Rolvex.Tests;

public sealed class LifecycleOrderTests : IDisposable
{
    readonly HeadlessEngine engine = new();

    public LifecycleOrderTests() => Recorder.Calls.Clear();
    public void Dispose() => engine.Dispose();

    /// <summary>Frames of exactly one fixed step each.</summary>
    static void Step(int frames)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Frame(Time.FixedStep);
    }

    /// <summary>
    /// Emptying the list on each read means an assertion sees only the calls made since the
    /// previous Take.
    /// </summary>
    static string[] Take()
    {
        var calls = Recorder.Calls.ToArray();
        Recorder.Calls.Clear();
        return calls;
    }

    [Fact]
    public void Callbacks_run_in_life_cycle_order_from_creation_to_destruction()
    {
        var a = Recorder.Create("a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Take());

        Step(1);
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Take());

        // Switching off and on again repeats only the enable pair; Awake and Start do not run a
        // second time.
        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable" }, Take());

        GameObject.Destroy(a);
        // Destroy only marks the object here; the teardown callbacks come during the next frame,
        // which gives it no Start, step or update.
        Assert.Empty(Take());
        Step(1);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Take());
        Step(1);
        Assert.Empty(Take());
    }

    [Fact]
    public void An_object_created_in_a_callback_starts_before_its_first_step_or_frame()
    {
        var a = Recorder.Create("a");
        Step(1);
        // The hook clears itself after its first run, otherwise every later update would create
        // another b.
        a.GetComponent<Recorder>().OnUpdateHook = r => { Recorder.Create("b"); r.OnUpdateHook = null; };
        Take();

        Step(1);
        // b wakes at once inside a's Update but gets neither Update nor LateUpdate in this frame;
        // its Start waits for the next one, ahead of the fixed step.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate" }, Take());

        Step(1);
        Assert.Equal(new[] { "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, Take());
    }

    [Fact]
    public void An_object_created_in_a_fixed_step_starts_before_the_next_step()
    {
        var a = Recorder.Create("a");
        Step(1);
        a.GetComponent<Recorder>().OnFixedHook = r => { Recorder.Create("b"); r.OnFixedHook = null; };
        Take();

        // Two steps fit into this frame, so b, created in the first, must get its Start between
        // the two.
        EngineLoop.Frame(2f / 60f);
        Assert.Equal(new[]
        {
            "a:FixedUpdate", "b:Awake", "b:OnEnable",
            "b:Start", "a:FixedUpdate", "b:FixedUpdate",
            "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate",
        }, Take());
    }

    [Fact]
    public void An_object_destroyed_in_a_callback_gets_no_more_callbacks_and_is_torn_down_at_frame_end()
    {
        var a = Recorder.Create("a");
        var b = Recorder.Create("b");
        var child = Recorder.Create("b.child", b.Transform);
        Step(1);
        // a updates before b, so b and its child are already marked when their turn comes and miss
        // both Update and LateUpdate. Teardown then disables the whole branch, parent first,
        // before it destroys any of it.
        a.GetComponent<Recorder>().OnUpdateHook = r => { GameObject.Destroy(b); r.OnUpdateHook = null; };
        Take();

        Step(1);
        Assert.Equal(new[]
        {
            "a:FixedUpdate", "b:FixedUpdate", "b.child:FixedUpdate",
            "a:Update", "a:LateUpdate",
            "b:OnDisable", "b.child:OnDisable", "b:OnDestroy", "b.child:OnDestroy",
        }, Take());
        Assert.True(b.IsDestroyed && child.IsDestroyed);
        Assert.Null(a.Transform.Find("b"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_is_activated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = Recorder.Create("c", parent.Transform);
        // Not even Awake runs during these frames, because the parent was inactive when the
        // component was added.
        Step(2);
        Assert.Empty(Take());

        parent.SetActive(true);
        Step(1);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, Take());
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_broadcast_raised_inside_a_callback_leaves_the_running_stage_whole()
    {
        var a = Recorder.Create("a");
        Recorder.Create("b");
        Step(1);
        // The focus change reaches both recorders immediately, in the middle of the Update stage.
        // b must still get its own Update exactly once afterwards, so the nested broadcast may not
        // disturb the outer loop's position.
        a.GetComponent<Recorder>().OnUpdateHook = r => { Application.SetFocus(false); r.OnUpdateHook = null; };
        Take();

        Step(1);
        Assert.Equal(new[] { "a:FixedUpdate", "b:FixedUpdate", "a:Update", "a:Focus(False)", "b:Focus(False)", "b:Update", "a:LateUpdate", "b:LateUpdate" }, Take());
    }
}
