using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Draws an image: the whole sprite, or the part its fill shows.</summary>
internal static class ImageDrawer
{
    internal static void Draw(IDraw2D draw, Image image, UiPlacement p, ColorF color)
    {
        if (color.A <= 0f) return;
        var rect = p.LocalRect;
        var texture = image.Sprite?.Texture;
        var source = image.Sprite?.Source ?? default;
        float f = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (f <= 0f) return;
        if (f >= 1f)
        {
            if (image.CornerRadius > 0f) Rounded(draw, texture, rect, source, p.ToScreen, color, image.CornerRadius);
            else UiGeometry.Quad(draw, texture, rect, source, p.ToScreen, color);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float from = image.FillOrigin == FillOrigin.Right ? 1f - f : 0f;
                UiGeometry.Quad(draw, texture, Part(rect, from, 0f, from + f, 1f), Part(source, from, 0f, from + f, 1f), p.ToScreen, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float from = image.FillOrigin == FillOrigin.Top ? 0f : 1f - f;
                UiGeometry.Quad(draw, texture, Part(rect, 0f, from, 1f, from + f), Part(source, 0f, from, 1f, from + f), p.ToScreen, color);
                break;
            }
            case FillMethod.Radial360:
                Radial(draw, texture, rect, source, p.ToScreen, color, f, image.FillOrigin, image.FillClockwise);
                break;
        }
    }

    const int CornerSegments = 8;

    /// <summary>
    /// A rectangle with rounded corners: its middle column and the two side columns between the corners as
    /// rectangles (so that opaque ones hide what lies under them), and each corner as a fan of triangles.
    /// </summary>
    static void Rounded(IDraw2D draw, Texture texture, RectF rect, RectF source, Matrix3x2 m, ColorF color, float radius)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        float u = r / rect.Width, v = r / rect.Height;
        UiGeometry.Quad(draw, texture, Part(rect, u, 0f, 1f - u, 1f), Part(source, u, 0f, 1f - u, 1f), m, color);
        UiGeometry.Quad(draw, texture, Part(rect, 0f, v, u, 1f - v), Part(source, 0f, v, u, 1f - v), m, color);
        UiGeometry.Quad(draw, texture, Part(rect, 1f - u, v, 1f, 1f - v), Part(source, 1f - u, v, 1f, 1f - v), m, color);
        // corner centres with their arc's start angle (y down)
        Span<(Vector2 c, float start)> corners = stackalloc (Vector2, float)[]
        {
            (new Vector2(rect.X + rect.Width - r, rect.Y + r), 270f),
            (new Vector2(rect.X + rect.Width - r, rect.Y + rect.Height - r), 0f),
            (new Vector2(rect.X + r, rect.Y + rect.Height - r), 90f),
            (new Vector2(rect.X + r, rect.Y + r), 180f),
        };
        foreach (var (c, start) in corners)
        {
            var prev = c + Arc(start, r);
            for (int i = 1; i <= CornerSegments; i++)
            {
                var point = c + Arc(start + 90f * i / CornerSegments, r);
                UiGeometry.Triangle(draw, texture, rect, source, m, color, c, point, prev);
                prev = point;
            }
        }
    }

    static Vector2 Arc(float degrees, float r)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    /// <summary>The part of a rectangle between fractions of its width and height.</summary>
    static RectF Part(RectF r, float u0, float v0, float u1, float v1) =>
        new(r.X + r.Width * u0, r.Y + r.Height * v0, r.Width * (u1 - u0), r.Height * (v1 - v0));

    /// <summary>
    /// A pie swept from the middle of the origin side around the centre: a fan of triangles, split at the
    /// rectangle's corners so that each triangle's outer edge lies on one side.
    /// </summary>
    static void Radial(IDraw2D draw, Texture texture, RectF rect, RectF source, Matrix3x2 m, ColorF color, float f, FillOrigin origin, bool clockwise)
    {
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        // angles in degrees with y downwards: increasing angles turn clockwise on screen
        float start = origin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => 270f };
        float sweep = f * 360f * (clockwise ? 1f : -1f);
        float end = start + sweep;
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);

        var angles = new List<float> { start, end };
        float corner = MathF.Atan2(hh, hw) * MathUtil.Rad2Deg;
        foreach (var c in new[] { corner, 180f - corner, 180f + corner, 360f - corner })
            for (float a = c - 720f; a <= hi; a += 360f)
                if (a > lo && a < hi) angles.Add(a);
        angles.Sort();

        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var a = Edge(centre, hw, hh, angles[i]);
            var b = Edge(centre, hw, hh, angles[i + 1]);
            UiGeometry.Triangle(draw, texture, rect, source, m, color, centre, b, a);
        }
    }

    /// <summary>Where a ray from the centre at an angle meets the rectangle's edge.</summary>
    static Vector2 Edge(Vector2 centre, float hw, float hh, float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return centre + d * MathF.Min(tx, ty);
    }
}
