using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>
/// The coin wheel's pictures, drawn to match its geometry: five sectors of 72 degrees, sector i centred i × 72
/// degrees clockwise from the top, pins on the rim between sectors; and the highlight wedge of the top sector.
/// </summary>
internal static class WheelArt
{
    const int SIZE = 512;
    static Sprite wheel, wedge;

    static WheelArt() => EngineLoop.Resetting += () => { wheel = null; wedge = null; };

    internal static readonly Color32[] SectorColours =
    {
        new(255, 190, 30), new(60, 150, 255), new(250, 90, 120), new(80, 205, 110), new(90, 90, 120),
    };

    /// <summary>Clockwise angle from the top, in degrees [0, 360), of a point relative to the centre (y down).</summary>
    static float Clockwise(float dx, float dy)
    {
        float a = MathF.Atan2(dx, -dy) * MathUtil.Rad2Deg;
        return a < 0 ? a + 360f : a;
    }

    internal static int SectorAt(float clockwiseDegrees) => (int)(((clockwiseDegrees + 36f) % 360f + 360f) % 360f / 72f) % 5;

    internal static Sprite Wheel => wheel ??= Draw("coin_wheel", (dx, dy, r) =>
    {
        if (r > 0.5f) return null;
        if (r > 0.465f)
        {
            float a = Clockwise(dx, dy);
            for (int k = 0; k < 5; k++)
            {
                float pa = (72f * k + 36f) * MathUtil.Deg2Rad;
                float px = 0.482f * MathF.Sin(pa), py = -0.482f * MathF.Cos(pa);
                if ((dx - px) * (dx - px) + (dy - py) * (dy - py) < 0.014f * 0.014f * 4) return new Color32(255, 255, 255);
            }
            return new Color32(50, 60, 140);
        }
        if (r > 0.45f) return new Color32(255, 220, 90);
        if (r < 0.09f) return r < 0.06f ? new Color32(255, 215, 60) : new Color32(50, 60, 140);
        float angle = Clockwise(dx, dy);
        int s = SectorAt(angle);
        float edge = MathF.Abs(((angle + 36f) % 72f) - 36f);
        if (edge > 35.2f) return new Color32(255, 255, 255);
        var c = SectorColours[s];
        float shade = 1f - 0.25f * (r / 0.45f);
        return new Color32((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade));
    });

    internal static Sprite Wedge => wedge ??= Draw("coin_wheel_wedge", (dx, dy, r) =>
    {
        if (r > 0.45f || r < 0.09f) return null;
        float a = Clockwise(dx, dy);
        return a < 36f || a > 324f ? new Color32(120, 255, 140, 170) : null;
    });

    static Sprite Draw(string name, Func<float, float, float, Color32?> shade) =>
        new(IconArt.Supersample(name, SIZE, SIZE, 2, (x, y) =>
        {
            float fx = x / SIZE - 0.5f, fy = y / SIZE - 0.5f;
            return shade(fx, fy, MathF.Sqrt(fx * fx + fy * fy));
        }));
}
