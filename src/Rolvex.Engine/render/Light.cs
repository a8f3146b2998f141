using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A directional light shining along its transform's forward, with the scene's ambient light.</summary>
public sealed class Light : Component
{
    static readonly List<Light> enabled = new();

    public ColorF Color { get; set; } = ColorF.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Light that reaches every surface whatever its facing.</summary>
    public ColorF Ambient { get; set; } = new(0.4f, 0.4f, 0.4f);

    /// <summary>The direction the light travels (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The first enabled light; the lit shaders use it (none: surfaces show their plain colour).</summary>
    public static Light Main
    {
        get
        {
            foreach (var l in enabled) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    public override void OnEnable() { if (!enabled.Contains(this)) enabled.Add(this); }
    public override void OnDisable() => enabled.Remove(this);
}
