using System.Numerics;

namespace Rolvex.Engine;

/// <summary>What a pointer handler is told: where the pointer is and where it went down, in screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous pointer sample.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel notches this sample (positive: away from the user).</summary>
    public float Wheel { get; internal set; }
    /// <summary>The object under the pointer that was hit (before bubbling to a handler).</summary>
    public GameObject Hit { get; internal set; }
}
