/*
 * Draws a set of small flag sprites from shading functions instead of image files. Each entry of
 * the flag table pairs a code with a function that takes a point, x from 0 at the left to 1 at the
 * right and y from 0 at the top to 1 at the bottom, and returns its colour. The first read of the
 * sprite array runs every function through the drawing method, which averages several points per
 * pixel. The array is then kept until the engine loop's reset event clears it, and the next read
 * draws the flags anew.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The country flags of the scene registry, drawn in code once per run: stripes, Nordic crosses, discs and a few
/// flags of their own. Each sprite is named after its lower-case code, as in "es_flag".
/// </summary>
public static class FlagAtlas
{
    /// <summary>
    /// The 3:2 size is why the round shapes below multiply x by 1.5: distances are then in units of
    /// the flag's height on both axes. Another ratio would turn the discs into ovals.
    /// </summary>
    const int W = 72, H = 48, SAMPLES = 3;
    static Sprite[] made;

    /// <summary>
    /// Runs once, at the first use of the class, so the reset handler is added a single time.
    /// </summary>
    static FlagAtlas() => EngineLoop.Resetting += () => made = null;

    /// <summary>
    /// Expects six hex digits with no leading sign: "FF9933" gives 255, 153, 51. The shading
    /// functions call it per sample, so a malformed string throws while the flag is drawn, not when
    /// the table is built.
    /// </summary>
    static Color32 C(string hex) => new(
        byte.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture), 255);

    const string Red = "D52B1E", White = "FFFFFF", Blue = "0033A0", Green = "009246", Yellow = "FFCD00", Black = "000000",
        Navy = "012169", Sky = "75AADB", Orange = "FF9933";

    /// <summary>Equal horizontal bands, top to bottom.</summary>
    static Func<float, float, Color32> Bands(params string[] c) => (x, y) => C(c[Math.Min(c.Length - 1, (int)(y * c.Length))]);

    /// <summary>Equal vertical bands, left to right.</summary>
    static Func<float, float, Color32> Pales(params string[] c) => (x, y) => C(c[Math.Min(c.Length - 1, (int)(x * c.Length))]);

    /// <summary>A cross set towards the hoist, with an optional narrower inner cross.</summary>
    static Func<float, float, Color32> Nordic(string field, string cross, string inner = null) => (x, y) =>
    {
        // The limits differ per axis to give bars of equal thickness: 0.08 of 72 and 0.12 of 48
        // are both 5.76 pixels either side of the centre line.
        float dx = Math.Abs(x - 0.36f), dy = Math.Abs(y - 0.5f);
        // Tested first because the inner cross lies wholly within the outer one, which would
        // otherwise cover it.
        if (inner != null && (dx < 0.045f || dy < 0.07f)) return C(inner);
        return dx < 0.08f || dy < 0.12f ? C(cross) : C(field);
    };

    /// <summary>A disc on a plain field.</summary>
    static Func<float, float, Color32> Disc(string field, string disc, float cx = 0.5f) => (x, y) =>
        Vector2.Distance(new(x * 1.5f, y), new(cx * 1.5f, 0.5f)) < 0.3f ? C(disc) : C(field);

    /// <summary>
    /// The order here is the order of the sprite array. Within a function the first matching test
    /// wins, so shapes on top are tested before what lies beneath them.
    /// </summary>
    static readonly (string code, Func<float, float, Color32> shade)[] Flags =
    {
        ("at", Bands("C8102E", White, "C8102E")),
        ("be", Pales(Black, "FDDA24", "EF3340")),
        ("bg", Bands(White, "00966E", Red)),
        ("bd", Disc("006A4E", "F42A41", 0.45f)),
        ("br", (x, y) =>
        {
            if (Vector2.Distance(new(x * 1.5f, y), new(0.75f, 0.5f)) < 0.2f) return C("002776");
            // The two scaled distances add up to less than 1 inside a rhombus whose tips are 0.42
            // from the centre sideways and 0.4 up and down.
            return Math.Abs(x - 0.5f) / 0.42f + Math.Abs(y - 0.5f) / 0.4f < 1f ? C("FEDF00") : C("009C3B");
        }),
        ("ca", (x, y) =>
        {
            if (x < 0.25f || x > 0.75f) return C(Red);
            // The half-width shrinks away from the middle row, from 0.12 at y = 0.5 to about 0.07
            // at the top and bottom ends.
            bool leaf = Math.Abs(x - 0.5f) < 0.12f - Math.Abs(y - 0.5f) * 0.2f && y > 0.24f && y < 0.76f;
            return leaf ? C(Red) : C(White);
        }),
        ("ch", (x, y) => (Math.Abs(x - 0.5f) < 0.06f && Math.Abs(y - 0.5f) < 0.3f) || (Math.Abs(y - 0.5f) < 0.09f && Math.Abs(x - 0.5f) < 0.2f) ? C(White) : C(Red)),
        ("cl", (x, y) => y >= 0.5f ? C(Red) : x < 0.33f ? (Vector2.Distance(new(x, y), new(0.165f, 0.25f)) < 0.08f ? C(White) : C("0039A6")) : C(White)),
        ("co", (x, y) => C(y < 0.5f ? "FCD116" : y < 0.75f ? "003893" : "CE1126")),
        ("cz", (x, y) => x < 0.5f - Math.Abs(y - 0.5f) ? C("11457E") : C(y < 0.5f ? White : "D7141A")),
        ("de", Bands(Black, "DD0000", "FFCE00")),
        ("dk", Nordic("C8102E", White)),
        ("ee", Bands("0072CE", Black, White)),
        ("es", (x, y) => C(y < 0.25f || y >= 0.75f ? "AA151B" : "F1BF00")),
        ("fi", Nordic(White, "002F6C")),
        ("fr", Pales("002395", White, "ED2939")),
        ("gb", (x, y) =>
        {
            // Distances from the centre fold the four quarters into one, so a single diagonal test
            // serves both diagonals.
            float dx = Math.Abs(x - 0.5f), dy = Math.Abs(y - 0.5f);
            if (dx < 0.05f || dy < 0.08f) return C("C8102E");
            if (dx < 0.09f || dy < 0.14f) return C(White);
            float diagonal = Math.Abs(dx * 0.667f - dy);
            if (diagonal < 0.035f) return C("C8102E");
            return diagonal < 0.08f ? C(White) : C(Navy);
        }),
        ("gr", (x, y) =>
        {
            if (x < 0.37f && y < 0.56f)
                return Math.Abs(x - 0.185f) < 0.04f || Math.Abs(y - 0.28f) < 0.06f ? C(White) : C("0D5EAF");
            // Nine stripes, the even ones blue: y = 0.6 gives 5, a white one.
            return (int)(y * 9) % 2 == 0 ? C("0D5EAF") : C(White);
        }),
        ("hu", Bands("CE2939", White, "477050")),
        ("id", Bands(Red, White)),
        ("ie", Pales("169B62", White, Orange)),
        ("in", (x, y) => y < 1f / 3f ? C(Orange) : y >= 2f / 3f ? C("138808")
            : Math.Abs(Vector2.Distance(new(x * 1.5f, y), new(0.75f, 0.5f)) - 0.1f) < 0.025f ? C("000080") : C(White)),
        ("it", Pales(Green, White, "CE2B37")),
        ("jp", Disc(White, "BC002D")),
        ("lt", Bands("FDB913", "006A44", "C1272D")),
        ("lu", Bands("ED2939", White, "00A1DE")),
        ("mx", Pales("006847", White, "CE1126")),
        ("ng", Pales("008751", White, "008751")),
        ("nl", Bands("AE1C28", White, "21468B")),
        ("no", Nordic("BA0C2F", White, "00205B")),
        ("pe", Pales(Red, White, Red)),
        ("pl", Bands(White, "DC143C")),
        ("pt", (x, y) =>
        {
            // The centre, 0.6 in scaled x, is x = 0.4, so the disc straddles the border between
            // the two fields.
            if (Vector2.Distance(new(x * 1.5f, y), new(0.6f, 0.5f)) < 0.17f) return C(Yellow);
            return x < 0.4f ? C("006600") : C("FF0000");
        }),
        ("ro", Pales("002B7F", "FCD116", "CE1126")),
        ("ru", Bands(White, "0039A6", Red)),
        ("se", Nordic("006AA7", "FECC00")),
        ("th", (x, y) => C(y < 1f / 6f || y >= 5f / 6f ? "A51931" : y < 1f / 3f || y >= 2f / 3f ? "F4F5F8" : "2D2A4A")),
        ("tr", (x, y) =>
        {
            var p = new Vector2(x * 1.5f, y);
            // A disc minus a smaller one shifted right: scaled x = 0.32 on the middle row is 0.23
            // and 0.30 from the centres, so it is white, while 0.5 falls in both and stays red.
            bool crescent = Vector2.Distance(p, new(0.55f, 0.5f)) < 0.25f && Vector2.Distance(p, new(0.62f, 0.5f)) >= 0.2f;
            bool star = Vector2.Distance(p, new(0.88f, 0.5f)) < 0.08f;
            return crescent || star ? C(White) : C("E30A17");
        }),
        ("ua", Bands("0057B7", "FFD700")),
        ("us", (x, y) =>
        {
            // The corner block spans the top seven of the thirteen stripes. Its cells are 2.4
            // pixels square, and every third one along a row or column is white.
            if (x < 0.4f && y < 7f / 13f)
                return ((int)(x * 30) + (int)(y * 20)) % 3 == 0 ? C(White) : C("3C3B6E");
            return (int)(y * 13) % 2 == 0 ? C("B22234") : C(White);
        }),
        ("ar", (x, y) => y < 1f / 3f || y >= 2f / 3f ? C(Sky)
            : Vector2.Distance(new(x * 1.5f, y), new(0.75f, 0.5f)) < 0.09f ? C("F6B40E") : C(White)),
        ("au", (x, y) =>
        {
            if (x < 0.5f && y < 0.5f && (Math.Abs(x - 0.25f) < 0.03f || Math.Abs(y - 0.25f) < 0.05f)) return C("E4002B");
            bool star = Vector2.Distance(new(x * 1.5f, y), new(0.375f, 0.75f)) < 0.09f || Vector2.Distance(new(x * 1.5f, y), new(1.15f, 0.55f)) < 0.05f;
            return star ? C(White) : C(Navy);
        }),
        ("za", (x, y) =>
        {
            float band = Math.Abs(y - 0.5f);
            bool chevron = x < 0.4f - band * 0.8f;
            // Black is the inner part of the chevron, so it must return before the yellow test.
            // Both edges move left away from the middle row; at the top edge the black limit is
            // -0.1, so no black is left there.
            if (x < 0.3f - band * 0.8f) return C(Black);
            if (chevron) return C("FFB612");
            if (band < 0.1f) return C("007A4D");
            if (band < 0.17f) return C(White);
            return C(y < 0.5f ? "DE3831" : "002395");
        }),
    };

    /// <summary>Every flag of the atlas, drawn on first use.</summary>
    public static Sprite[] Sprites => made ??= Flags.Select(f => Draw(f.code + "_flag", f.shade)).ToArray();

    static Sprite Draw(string name, Func<float, float, Color32> shade)
    {
        var tex = new Texture(name, W, H);
        for (int py = 0; py < H; py++)
            for (int px = 0; px < W; px++)
            {
                // The sums need int: nine samples can add up to 2295, far beyond a byte.
                int r = 0, g = 0, b = 0;
                for (int sy = 0; sy < SAMPLES; sy++)
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel, so x and y stay strictly
                        // between 0 and 1 and the stripe counts never run past the last stripe.
                        var c = shade((px + (sx + 0.5f) / SAMPLES) / W, (py + (sy + 0.5f) / SAMPLES) / H);
                        r += c.R; g += c.G; b += c.B;
                    }
                const int n = SAMPLES * SAMPLES;
                // Averaging softens the edges: a pixel with three white samples out of nine on
                // black becomes 765 / 9 = 85.
                tex.SetPixel(px, py, new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255));
            }
        tex.Apply();
        return new Sprite(tex, new RectF(0, 0, W, H), name);
    }
}
