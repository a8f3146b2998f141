namespace Rolvex.Engine;

public enum Draw2DOp { FillRect, Texture, Triangle, TexturedTriangle, Text }

/// <summary>
/// One recorded 2D call: its kind, the screen rectangle it covers (for triangles their bounds, for text
/// its measured box), colour or tint, and the clip rectangle in force (null: none).
/// </summary>
public sealed record Draw2DCall(Draw2DOp Op, RectF Bounds, ColorF Color, RectF? Clip)
{
    public string Text { get; init; }
    public float Size { get; init; }
    public bool Bold { get; init; }
    public Texture Texture { get; init; }
    public float Rotation { get; init; }
}
