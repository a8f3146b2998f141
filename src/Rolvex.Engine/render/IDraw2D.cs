using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A rectangle in screen pixels (y grows downwards).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>The overlap of two rectangles (empty, at the nearer corner, when they do not meet).</summary>
    public RectF Intersect(RectF b)
    {
        float x0 = Math.Max(X, b.X), y0 = Math.Max(Y, b.Y);
        float x1 = Math.Min(X + Width, b.X + b.Width), y1 = Math.Min(Y + Height, b.Y + b.Height);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The bounds of a triangle.</summary>
    public static RectF Around(Vector2 a, Vector2 b, Vector2 c)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>
/// The 2D drawing the UI pass uses, in screen pixels with y downwards. The window backend draws with
/// Raylib; the null backend takes the same calls headless (and records them for tests).
/// </summary>
public interface IDraw2D
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void FillRect(RectF rect, ColorF color);
    /// <summary>Draws the <paramref name="source"/> rectangle of a texture (in texels, row 0 at the top) into <paramref name="dest"/>, rotated about its pivot (0..1 of dest) by degrees, positive turning clockwise on screen.</summary>
    void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 pivot, float rotationDegrees, ColorF tint);
    /// <summary>Draws a filled triangle (for radial fills).</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color);
    /// <summary>Draws a textured triangle, each corner with its texel coordinate (for radial fills of images).</summary>
    void DrawTexturedTriangle(Texture texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, ColorF tint);
    /// <summary>Draws one run of text at the top-left <paramref name="position"/>; size is the font's pixel height.</summary>
    void DrawText(string text, Vector2 position, float size, ColorF color, bool bold);
    /// <summary>Width and height in pixels of one line of text.</summary>
    Vector2 MeasureText(string text, float size, bool bold);
    /// <summary>Clips further drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}
