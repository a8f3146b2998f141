using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Quads and triangles of UI elements mapped to the screen.</summary>
internal static class UiGeometry
{
    /// <summary>
    /// Draws a local rectangle (with the texel rectangle <paramref name="source"/> of a sprite, or plain):
    /// as a rectangle when the mapping keeps axes and orientation, otherwise as two triangles.
    /// </summary>
    internal static void Quad(IDraw2D draw, Texture texture, RectF local, RectF source, Matrix3x2 m, ColorF color)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        if (MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0f && m.M22 > 0f)
        {
            var dest = UiLayout.Bounds(local, m);
            if (texture != null) draw.DrawTexture(texture, source, dest, Vector2.Zero, 0f, color);
            else draw.FillRect(dest, color);
            return;
        }
        var tl = new Vector2(local.X, local.Y);
        var tr = new Vector2(local.X + local.Width, local.Y);
        var br = new Vector2(local.X + local.Width, local.Y + local.Height);
        var bl = new Vector2(local.X, local.Y + local.Height);
        Triangle(draw, texture, local, source, m, color, tl, br, tr);
        Triangle(draw, texture, local, source, m, color, tl, bl, br);
    }

    /// <summary>
    /// Draws a triangle given in local coordinates; texel coordinates follow from where each corner lies in
    /// <paramref name="local"/>. The corners are handed on counter-clockwise as seen on screen.
    /// </summary>
    internal static void Triangle(IDraw2D draw, Texture texture, RectF local, RectF source, Matrix3x2 m, ColorF color, Vector2 a, Vector2 b, Vector2 c)
    {
        var sa = Vector2.Transform(a, m);
        var sb = Vector2.Transform(b, m);
        var sc = Vector2.Transform(c, m);
        // with y downwards, a counter-clockwise triangle on screen has a negative cross product
        float cross = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        if (cross > 0f) { (sb, sc) = (sc, sb); (b, c) = (c, b); }
        if (texture == null) { draw.FillTriangle(sa, sb, sc, color); return; }
        draw.DrawTexturedTriangle(texture, sa, Texel(a, local, source), sb, Texel(b, local, source), sc, Texel(c, local, source), color);
    }

    static Vector2 Texel(Vector2 p, RectF local, RectF source) => new(
        source.X + (p.X - local.X) / local.Width * source.Width,
        source.Y + (p.Y - local.Y) / local.Height * source.Height);
}
