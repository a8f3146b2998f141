using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// An obstacle moved by authored animation on layer 0. Catch-up steps advance the animators by the fixed step
/// (when <see cref="Advances"/>); a recording keeps the first animator's normalised time.
/// </summary>
public abstract class AnimatedShuffler : ShufflerBase
{
    /// <summary>The obstacle's animators: one, or an array for the kinds that hold several.</summary>
    protected abstract IReadOnlyList<Animator> Animators { get; }
    /// <summary>register and unregister switch the animators on and off.</summary>
    protected virtual bool TogglesAnimators => false;
    /// <summary>Catch-up steps advance the animators.</summary>
    protected virtual bool Advances => true;

    public override void register() { if (TogglesAnimators) SetEnabled(true); }
    public override void unregister() { if (TogglesAnimators) SetEnabled(false); }

    void SetEnabled(bool on) { foreach (var a in Animators) if (a != null) a.Enabled = on; }

    public override void fastForwardPhysics(float fixedDeltaTime)
    {
        if (!Advances) return;
        foreach (var a in Animators) Advance(a, fixedDeltaTime);
    }

    /// <summary>Plays the current state of layer 0 from (L × n + dt) mod L; a state without length stays.</summary>
    public static void Advance(Animator a, float dt)
    {
        if (a == null) return;
        var info = a.GetCurrentStateInfo(0);
        if (info.Name == null || info.Length <= 0f) return;
        float t = (info.Length * info.NormalizedTime + dt) % info.Length;
        if (t < 0) t += info.Length;
        a.Play(info.Name, 0, t / info.Length);
    }

    public override float GetCurrentRecordingPosition()
    {
        var first = Animators.Count > 0 ? Animators[0] : null;
        return first == null ? 0f : first.GetCurrentStateInfo(0).NormalizedTime;
    }

    public override void SetCurrentPlaybackPosition(float time)
    {
        foreach (var a in Animators) PlayFrom(a, time);
    }

    /// <summary>Plays the animator's current state on layer 0 from a normalised time.</summary>
    public static void PlayFrom(Animator a, float time)
    {
        var name = a?.GetCurrentStateInfo(0).Name;
        if (name != null) a.Play(name, 0, time);
    }
}
