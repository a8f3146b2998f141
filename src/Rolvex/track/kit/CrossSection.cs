using System.Numerics;

namespace Rolvex;

/// <summary>
/// The inner surface of a piece across its travel direction: points (lateral, height) from the left rim to
/// the right rim. The number of points depends only on the style and the lane count, so sections at
/// different t can be swept into one mesh.
/// </summary>
public static class CrossSection
{
    public const int ARC_STEPS = 14;

    public static Vector2[] Build(ShapeStyle style, float[] lanes, float radius, float halfArc)
    {
        var pts = new List<Vector2>();
        if (lanes.Length == 1)
        {
            Arc(pts, lanes[0], radius, -halfArc, halfArc, ARC_STEPS);
            return pts.ToArray();
        }
        if (style == ShapeStyle.Tray)
        {
            // One trough: the floor runs flat between the outer lanes.
            Arc(pts, lanes.Min(), radius, -halfArc, 0, ARC_STEPS / 2);
            Arc(pts, lanes.Max(), radius, 0, halfArc, ARC_STEPS / 2);
            return pts.ToArray();
        }
        // Separate half-pipes: neighbours meet in a ridge where they overlap, or are bridged at rim height.
        for (int k = 0; k < lanes.Length; k++)
        {
            float start = k == 0 ? -halfArc : -MeetAngle(lanes[k] - lanes[k - 1], radius, halfArc);
            float end = k == lanes.Length - 1 ? halfArc : MeetAngle(lanes[k + 1] - lanes[k], radius, halfArc);
            Arc(pts, lanes[k], radius, start, end, ARC_STEPS);
        }
        return pts.ToArray();
    }

    /// <summary>Angle from straight down at which a lane's arc stops towards a neighbour <paramref name="gap"/> away.</summary>
    static float MeetAngle(float gap, float radius, float halfArc)
    {
        float half = gap * 0.5f;
        if (half <= radius) return MathF.Asin(Math.Clamp(half / radius, 0f, 1f));
        // Apart: rise towards the rim as the lanes separate, the bridge to the neighbour covers the rest.
        float k = MathF.Min(1f, (half - radius) / 0.1f);
        return MathF.PI * 0.5f + (halfArc - MathF.PI * 0.5f) * k;
    }

    static void Arc(List<Vector2> pts, float centre, float radius, float from, float to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            pts.Add(new Vector2(centre + radius * MathF.Sin(a), -radius * MathF.Cos(a)));
        }
    }
}
