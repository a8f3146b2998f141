using System.Numerics;

namespace Rolvex;

/// <summary>Centre lines of the kit's pieces, parameterised by t from 0 (entry) to 1 (exit).</summary>
public static class LaneCurves
{
    /// <summary>
    /// Height along a piece: a cubic from 0 down to -<paramref name="drop"/> whose ends have the kit's end slope
    /// over <paramref name="horizontalLength"/>, so pieces join without a kink.
    /// </summary>
    public static float Height(float t, float drop, float horizontalLength)
    {
        float m = -KitConstants.END_SLOPE * horizontalLength;
        float t2 = t * t, t3 = t2 * t;
        return (t3 - 2 * t2 + t) * m + (-2 * t3 + 3 * t2) * -drop + (t3 - t2) * m;
    }

    /// <summary>Derivative of <see cref="Height"/> by t.</summary>
    public static float HeightSlope(float t, float drop, float horizontalLength)
    {
        float m = -KitConstants.END_SLOPE * horizontalLength;
        float t2 = t * t;
        return (3 * t2 - 4 * t + 1) * m + (-6 * t2 + 6 * t) * -drop + (3 * t2 - 2 * t) * m;
    }

    /// <summary>Straight piece heading -z.</summary>
    public static Func<float, PathFrame> Straight(float length, float drop) => t =>
        PathFrame.Upright(new Vector3(0, Height(t, drop, length), -length * t), new Vector3(0, HeightSlope(t, drop, length), -length));

    /// <summary>Greatest bank of a curve, reached half-way; the ends are level so pieces join flat.</summary>
    public const float MAX_BANK = 32f * MathF.PI / 180f;

    /// <summary>
    /// Quarter turn to the left (towards -x) or right (+x) with the given radius of lane 0. A one-lane turn is
    /// banked towards its inside; wider turns stay level, since banking would lift their outer lanes uphill.
    /// </summary>
    public static Func<float, PathFrame> Quarter(bool left, float radius, float drop, int width = 1)
    {
        float arc = MathF.PI * 0.5f * radius;
        float side = left ? -1f : 1f;
        float maxBank = width == 1 ? MAX_BANK : 0f;
        return t =>
        {
            float a = MathF.PI * 0.5f * t;
            var p = new Vector3(side * (radius - radius * MathF.Cos(a)), Height(t, drop, arc), -radius * MathF.Sin(a));
            var d = new Vector3(side * radius * MathF.Sin(a) * MathF.PI * 0.5f, HeightSlope(t, drop, arc), -radius * MathF.Cos(a) * MathF.PI * 0.5f);
            var level = PathFrame.Upright(p, d);
            // Turning left the inside is on the left, so the floor tilts about the tangent by -bank (and +bank turning right).
            float bank = maxBank * MathF.Sin(MathF.PI * t) * (left ? -1f : 1f);
            return new PathFrame(level.Origin, level.Tangent, Vector3.Transform(level.Up, Quaternion.CreateFromAxisAngle(level.Tangent, bank)));
        };
    }

    /// <summary>A vertical loop of the given radius that shifts one lane to the right and leaves heading -z again.</summary>
    public static Func<float, PathFrame> Loop(float radius, float shift) => t =>
    {
        float a = MathF.PI * 2f * t;
        float s = t * t * (3 - 2 * t);
        float ds = 6 * t * (1 - t);
        var p = new Vector3(shift * s, radius - radius * MathF.Cos(a), -radius * MathF.Sin(a));
        var d = new Vector3(shift * ds, radius * MathF.Sin(a) * MathF.PI * 2f, -radius * MathF.Cos(a) * MathF.PI * 2f);
        var tangent = Vector3.Normalize(d);
        var centre = new Vector3(p.X, radius, 0);
        var toCentre = centre - p;
        var up = Vector3.Normalize(toCentre - Vector3.Dot(toCentre, tangent) * tangent);
        return new PathFrame(p, tangent, up);
    };

    /// <summary>Approximate length of a curve by sampling.</summary>
    public static float Length(Func<float, PathFrame> curve, int samples = 64)
    {
        float len = 0;
        var prev = curve(0).Origin;
        for (int i = 1; i <= samples; i++)
        {
            var p = curve(i / (float)samples).Origin;
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        return len;
    }
}
