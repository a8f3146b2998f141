/*
 * Does colour arithmetic in floats and converts to and from 8-bit Color32; only the conversion to
 * bytes limits components, so products may leave [0, 1].
 */
namespace Rolvex.Engine;

/// <summary>An RGBA colour of floats in [0, 1].</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    public static readonly ColorF Red = new(1, 0, 0);
    public static readonly ColorF Green = new(0, 1, 0);
    public static readonly ColorF Blue = new(0, 0, 1);

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    public static ColorF From(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        // Without this, a t outside 0 to 1 would extrapolate past a or b.
        t = MathUtil.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha multiplies too: 0.5 times 0.5 gives 0.25.
    /// </summary>
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping precedes the byte cast, so 1.2 (306) becomes 255 instead of wrapping to 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
