using System.Numerics;

namespace Rolvex.Engine;

/// <summary>How a light reaches surfaces.</summary>
public enum LightType { Directional, Point }

/// <summary>
/// A directional light shining along its transform's forward, with the scene's ambient light; or a point light
/// at its position that fades to nothing at <see cref="Range"/> (the flash of an effect).
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> enabled = new();

    public LightType Type { get; set; } = LightType.Directional;
    /// <summary>A point light's reach in world units.</summary>
    public float Range { get; set; } = 10f;

    public ColorF Color { get; set; } = ColorF.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Light that reaches every surface whatever its facing.</summary>
    public ColorF Ambient { get; set; } = new(0.4f, 0.4f, 0.4f);

    /// <summary>The direction the light travels (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The first enabled directional light; the lit shaders use it (none: surfaces show their plain colour).</summary>
    public static Light Main
    {
        get
        {
            foreach (var l in enabled) if (l.IsActiveAndEnabled && l.Type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>The brightest enabled point light, which the lit shaders add; none when there is none.</summary>
    public static Light Flash
    {
        get
        {
            Light best = null;
            foreach (var l in enabled)
                if (l.IsActiveAndEnabled && l.Type == LightType.Point && l.Intensity > 0f && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    public override void OnEnable() { if (!enabled.Contains(this)) enabled.Add(this); }
    public override void OnDisable() => enabled.Remove(this);
}
