/*
 * Writes one track's sampled value to its object whenever the animator applies the clip; the
 * animator caches these bindings by clip until its controller is set again.
 */
namespace Rolvex.Engine;

/// <summary>A track tied to the object it animates below an animator; the object is looked up again while it is missing.</summary>
internal sealed class TrackBinding
{
    readonly AnimationTrack track;
    GameObject target;

    internal TrackBinding(AnimationTrack track) { this.track = track; }

    internal void Apply(GameObject owner, float time)
    {
        // A found object is kept until destroyed, so renaming or moving it does not trigger a new
        // search by path.
        if (target == null || target.IsDestroyed)
        {
            target = track.Path.Length == 0 ? owner : owner.Transform.Find(track.Path)?.GameObject;
            if (target == null) return;
        }
        // The animator has already wrapped or clamped the time to the clip's length. An alpha key
        // of 0.5 arrives here as (0.5, 0, 0).
        var v = track.Sample(time);
        var t = target.Transform;
        switch (track.Property)
        {
            case AnimatedProperty.Position: t.LocalPosition = v; break;
            case AnimatedProperty.Rotation: t.LocalRotation = MathUtil.Euler(v); break;
            case AnimatedProperty.Scale: t.LocalScale = v; break;
            case AnimatedProperty.Alpha:
                (target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>()).Alpha = v.X;
                break;
            case AnimatedProperty.MaterialFloat:
                foreach (var c in target.Components)
                    if (c is IMaterialFloatTarget m && !c.IsDestroyed) m.SetMaterialFloat(track.MaterialProperty, v.X);
                break;
        }
    }
}
