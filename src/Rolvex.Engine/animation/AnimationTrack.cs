using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Keyframes of one property of one object, found by its path of child names below the animator ("" for the animator's own object).</summary>
public sealed class AnimationTrack
{
    readonly Keyframe[] keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys, string materialProperty = null)
    {
        Path = path ?? "";
        Property = property;
        MaterialProperty = materialProperty;
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        if (property == AnimatedProperty.MaterialFloat && string.IsNullOrEmpty(materialProperty))
            throw new ArgumentException("a material track needs the property name", nameof(materialProperty));
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public string MaterialProperty { get; }
    public IReadOnlyList<Keyframe> Keys => keys;
    public float EndTime => keys[^1].Time;

    /// <summary>The value at a time: linear between keys, held before the first and after the last.</summary>
    public Vector3 Sample(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        return keys[^1].Value;
    }
}
