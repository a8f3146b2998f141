/*
 * Checks the Animator by building small controllers in code, stepping the engine with fixed frames
 * and reading back state, time and animated values. Make supplies a root object carrying the
 * animator and an Arm child for the tracks to address. Frames advances 1/60 s at a time by
 * default, so the expected numbers follow from frame counts. Normalised time is counted in clip
 * lengths, with completed loops in its whole part.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.UI;
using Xunit;

namespace Rolvex.Tests.Animation;

public class AnimatorTests : EngineTest
{
    const float Frame60 = 1 / 60f;

    /// <summary>
    /// Stands in for a material and keeps the last value written to each property, so a test can
    /// read what a MaterialFloat track sent.
    /// </summary>
    sealed class MaterialProbe : Component, IMaterialFloatTarget
    {
        public readonly Dictionary<string, float> Values = new();
        public void SetMaterialFloat(string property, float value) => Values[property] = value;
    }

    /// <summary>
    /// The animator sits on Root, so track paths such as "Arm" are relative to that object.
    /// </summary>
    static Animator Make(AnimatorController controller, out GameObject arm)
    {
        var root = new GameObject("Root");
        arm = new GameObject("Arm", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    static void Frames(int n, float dt = Frame60) { for (int i = 0; i < n; i++) EngineLoop.Frame(dt); }

    [Fact]
    public void PlaysFromANormalisedTimeAndRaisesAnEventOnce()
    {
        var controller = new AnimatorController();
        controller.AddState("IDLE", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("OUT", new AnimationClip("out", 1f).Event(0.9f, "end"));
        var animator = Make(controller, out _);
        int fired = 0;
        animator.OnEvent("end", () => fired++);

        animator.Play("OUT", 0, 0.75f);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("OUT"));
        Assert.Equal(0.75f, info.NormalizedTime);
        Assert.Equal(1f, info.Length);

        // Six frames add 0.1 to the starting 0.75, which stops at 0.85, just short of the event at
        // 0.9.
        Frames(6);
        Assert.Equal(0, fired);
        // Sixty more frames reach 1.85, well past both the event and the clip's end, and the event
        // must still have fired only once.
        Frames(60);
        Assert.Equal(1, fired);
        // a clip that does not loop keeps counting past its end
        Assert.Equal(1.85f, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void LoopingEventsFireOncePerPassAlsoWhenAFrameJumpsOverThem()
    {
        var controller = new AnimatorController();
        controller.AddState("SPIN", new AnimationClip("spin", 0.1f, loop: true).Event(0.05f, "half"));
        var animator = Make(controller, out _);
        var names = new List<string>();
        animator.EventRaised += names.Add;

        EngineLoop.Frame(0.25f); // 2.5 loops in one frame: passes 0.5 and 1.5
        // The frame ends at 2.5, right on the third occurrence, which must not be counted yet.
        Assert.Equal(new[] { "half", "half" }, names);
        Assert.Equal(2.5f, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void NormalisedTimeCountsCompletedLoops()
    {
        var controller = new AnimatorController();
        controller.AddState("RUN", new AnimationClip("run", 2f, loop: true));
        var animator = Make(controller, out _);

        animator.Play("RUN", 0, 0.9f);
        EngineLoop.Frame(Frame60);
        // One frame of 1/60 s is 0.00833 of a 2 s clip, so 0.9 becomes 0.90833.
        Assert.Equal(0.90833f, animator.GetCurrentStateInfo().NormalizedTime, 4);

        // Starting just below 4 makes the frame cross a loop end; the whole part must go on to 4
        // rather than fall back to 0.
        animator.Play("RUN", 0, 3.995f);
        EngineLoop.Frame(Frame60);
        Assert.Equal(4.00333f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void TracksInterpolateLinearlyOnChildPaths()
    {
        // The empty path addresses the animator's own object, and "Arm/Panel" a grandchild. The
        // scale track ends at 0.5 s, earlier than the others, so it tests keys that do not span
        // the clip.
        var clip = new AnimationClip("move", 1f)
            .Position("Arm", (0f, Vector3.Zero), (1f, new Vector3(10, 20, 30)))
            .Rotation("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90)))
            .Scale("", (0f, Vector3.One), (0.5f, new Vector3(3, 3, 3)))
            .Alpha("Arm/Panel", (0f, 0f), (1f, 1f))
            .MaterialFloat("Arm", "_Hue", (0f, 0f), (1f, 2f));
        var controller = new AnimatorController();
        controller.AddState("MOVE", clip);
        var animator = Make(controller, out var arm);
        // Panel and the probe must exist before Play, which applies the pose at once; the values
        // are checked without running a frame.
        var panel = new GameObject("Panel", arm.Transform);
        var probe = arm.AddComponent<MaterialProbe>();

        animator.Play("MOVE", 0, 0.25f);
        Assert.Equal(new Vector3(2.5f, 5f, 7.5f), arm.Transform.LocalPosition);
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.Z, 3);
        // 0.25 s is half-way between the scale keys at 0 and 0.5 s, so 1 to 3 gives 2, while the
        // one-second tracks are a quarter through.
        Assert.Equal(new Vector3(2, 2, 2), animator.Transform.LocalScale);
        // The test adds no CanvasGroup to Panel, yet the alpha must be readable from one.
        Assert.Equal(0.25f, panel.GetComponent<CanvasGroup>().Alpha, 5);
        Assert.Equal(0.5f, probe.Values["_Hue"], 5);

        Frames(90); // past the end: the last keys hold
        Assert.Equal(new Vector3(10, 20, 30), arm.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), animator.Transform.LocalScale);
        Assert.Equal(2f, probe.Values["_Hue"], 5);
    }

    [Fact]
    public void ParametersAndClipEndsMoveBetweenStates()
    {
        var controller = new AnimatorController();
        // The states form a ring: IDLE to HAPPY on an integer, HAPPY to RELEASE on a bool, and
        // RELEASE back to IDLE when its clip ends.
        controller.AddState("IDLE", new AnimationClip("idle", 1f, loop: true)).When("state", 1, "HAPPY");
        controller.AddState("HAPPY", new AnimationClip("happy", 1f, loop: true)).When("release", true, "RELEASE");
        controller.AddState("RELEASE", new AnimationClip("release", 0.5f)).OnEnd("IDLE");
        var animator = Make(controller, out _);
        string State() => animator.GetCurrentStateInfo().Name;

        Frames(3);
        Assert.Equal("IDLE", State());
        animator.SetInteger("state", 1);
        Frames(1);
        Assert.Equal("HAPPY", State());
        // The integer goes back to 0 first; left at 1, it would send IDLE on to HAPPY again after
        // the release.
        animator.SetInteger("state", 0);
        animator.SetBool("release", true);
        Frames(1);
        Assert.Equal("RELEASE", State());
        // The release clip lasts 30 frames. It must survive 29 and end on the next, so the frame
        // that entered the state adds no time to it.
        Frames(29);
        Assert.Equal("RELEASE", State());
        Frames(1);
        Assert.Equal(("IDLE", 0f), (State(), animator.GetCurrentStateInfo().NormalizedTime));

        // Playing an unknown state name leaves the current state in place.
        animator.Play("NOWHERE");
        Assert.Equal("IDLE", State());
    }

    [Fact]
    public void DisabledAnimatorStandsStillAndUnscaledTimeIgnoresTheTimeScale()
    {
        var controller = new AnimatorController();
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        var scaled = Make(controller, out _);
        var unscaled = Make(controller, out _);
        unscaled.UseUnscaledTime = true;

        scaled.Enabled = false;
        // Half a second passes: the disabled animator stays at 0 while the other reaches 0.5.
        Frames(30);
        Assert.Equal(0f, scaled.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentStateInfo().NormalizedTime, 4);

        // Enabled again before time is stopped, so that only the zero time scale can be holding it
        // at 0.
        scaled.Enabled = true;
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(0f, scaled.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(1f, unscaled.GetCurrentStateInfo().NormalizedTime, 4);
    }
}
