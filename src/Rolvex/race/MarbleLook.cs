using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>How a marble look lays its second colour over its main colour (a rainbow runs through every hue instead).</summary>
public enum MarblePattern { Solid, Stripes, Rings, Swirl, Dots, Checker, Halves, Speckles, Rainbow }

/// <summary>One marble look: a main colour, a second colour and a pattern over the cell's (u, v).</summary>
public readonly record struct MarbleLook(ColorF Main, ColorF Second, MarblePattern Pattern)
{
    /// <summary>Hues in degrees of the rainbow's seven bands: red, orange, yellow, green, blue, indigo, violet.</summary>
    static readonly float[] RainbowHues = { 0f, 30f, 55f, 120f, 210f, 240f, 280f };

    public Color32 At(float u, float v)
    {
        if (Pattern == MarblePattern.Rainbow) return Shine(Hue(RainbowHues[Math.Clamp((int)(v * 7f), 0, 6)] / 360f), v);
        float mix = Pattern switch
        {
            MarblePattern.Solid => 0f,
            MarblePattern.Stripes => Band(v * 6f),
            MarblePattern.Rings => Band(u * 8f),
            MarblePattern.Swirl => Band(u * 4f + v * 3f),
            MarblePattern.Dots => Dot(u * 8f, v * 4f),
            MarblePattern.Checker => (MathF.Floor(u * 8f) + MathF.Floor(v * 4f)) % 2f,
            MarblePattern.Halves => u < 0.5f ? 0f : 1f,
            _ => Hash(MathF.Floor(u * 32f), MathF.Floor(v * 32f)) > 0.8f ? 1f : 0f,
        };
        return Shine(ColorF.Lerp(Main, Second, mix), v);
    }

    /// <summary>A soft band of light across the middle gives the glassy look.</summary>
    static Color32 Shine(ColorF c, float v)
    {
        float shine = 1f + 0.15f * MathF.Max(0f, 1f - MathF.Abs(v - 0.35f) * 8f);
        return new ColorF(MathF.Min(1f, c.R * shine), MathF.Min(1f, c.G * shine), MathF.Min(1f, c.B * shine)).ToColor32();
    }

    /// <summary>A fully saturated colour of hue <paramref name="h"/> (0..1 of a turn, red at 0).</summary>
    static ColorF Hue(float h)
    {
        float Channel(float offset) => Math.Clamp(MathF.Abs((h + offset) % 1f * 6f - 3f) - 1f, 0f, 1f) * 0.9f;
        return new ColorF(Channel(0f), Channel(2f / 3f), Channel(1f / 3f));
    }

    static float Band(float x) => x - MathF.Floor(x) < 0.5f ? 0f : 1f;

    static float Dot(float x, float y)
    {
        float dx = x - MathF.Floor(x) - 0.5f, dy = y - MathF.Floor(y) - 0.5f;
        return dx * dx + dy * dy < 0.09f ? 1f : 0f;
    }

    static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 12.9898f + y * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
