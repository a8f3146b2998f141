using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The interface icons drawn in code (coin, energy bolt, diamond, stars, crown), each a small anti-aliased texture made once.</summary>
public static class IconArt
{
    const int SIZE = 96, SAMPLES = 3;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> made = new(StringComparer.Ordinal);

    static IconArt() => EngineLoop.Resetting += made.Clear;

    static readonly Color32 Gold = new(255, 200, 40, 255), GoldDark = new(214, 140, 20, 255), GoldLight = new(255, 232, 120, 255);

    public static Sprite Coin => Get("icon_coin", (x, y) =>
    {
        float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
        if (d > 0.47f) return null;
        if (d > 0.40f) return GoldDark;
        if (d > 0.33f) return Gold;
        return Inside(x, y, CoinMark) ? GoldDark : GoldLight;
    });

    public static Sprite Energy => Get("icon_energy", (x, y) =>
        Inside(x, y, Bolt) ? (Inside(x, y, BoltInner) ? new Color32(255, 236, 70, 255) : new Color32(240, 150, 20, 255)) : null);

    public static Sprite Diamond => Get("icon_diamond", (x, y) =>
    {
        if (!Inside(x, y, Gem)) return null;
        if (y < 0.38f) return x < 0.5f ? new Color32(150, 230, 255, 255) : new Color32(90, 200, 250, 255);
        return x < 0.5f ? new Color32(40, 160, 235, 255) : new Color32(20, 120, 210, 255);
    });

    public static Sprite StarOn => Get("icon_star_on", (x, y) =>
        Inside(x, y, Star) ? (Inside(x, y, StarInner) ? new Color32(255, 214, 50, 255) : new Color32(235, 150, 20, 255)) : null);

    public static Sprite StarOff => Get("icon_star_off", (x, y) =>
        Inside(x, y, Star) ? (Inside(x, y, StarInner) ? new Color32(120, 130, 160, 255) : new Color32(80, 88, 115, 255)) : null);

    public static Sprite Crown => Get("icon_crown", (x, y) =>
    {
        if (Inside(x, y, CrownShape)) return y > 0.66f ? GoldDark : Gold;
        foreach (var c in CrownJewels)
            if (Vector2.Distance(new(x, y), c) < 0.07f) return new Color32(240, 70, 90, 255);
        return null;
    });

    /// <summary>The star and the crown in green: something is ready to be claimed.</summary>
    public static Sprite StarGreen => Get("icon_star_green", (x, y) =>
        Inside(x, y, Star) ? (Inside(x, y, StarInner) ? new Color32(110, 235, 90, 255) : new Color32(40, 160, 60, 255)) : null);

    public static Sprite CrownGreen => Get("icon_crown_green", (x, y) =>
        Inside(x, y, CrownShape) ? (y > 0.66f ? new Color32(40, 160, 60, 255) : new Color32(110, 235, 90, 255)) : null);

    /// <summary>A rewarded video: a white disc with a play triangle.</summary>
    public static Sprite Video => Get("icon_video", (x, y) =>
        Vector2.Distance(new(x, y), new(0.5f, 0.5f)) > 0.47f ? null
        : Inside(x, y, Play) ? new Color32(140, 80, 230, 255) : new Color32(255, 255, 255, 255));

    static readonly Vector2[] Play = { new(0.38f, 0.26f), new(0.76f, 0.5f), new(0.38f, 0.74f) };

    /// <summary>A white disc (the base of round badges and the wheel's hub).</summary>
    public static Sprite Disc => Get("icon_disc", (x, y) => Vector2.Distance(new(x, y), new(0.5f, 0.5f)) <= 0.49f ? new Color32(255, 255, 255, 255) : null);

    static readonly Vector2[] Bolt = { new(0.60f, 0.04f), new(0.18f, 0.56f), new(0.46f, 0.56f), new(0.36f, 0.96f), new(0.82f, 0.40f), new(0.54f, 0.40f) };
    static readonly Vector2[] Gem = { new(0.22f, 0.18f), new(0.78f, 0.18f), new(0.96f, 0.38f), new(0.5f, 0.92f), new(0.04f, 0.38f) };
    static readonly Vector2[] CoinMark = { new(0.5f, 0.28f), new(0.64f, 0.5f), new(0.5f, 0.72f), new(0.36f, 0.5f) };
    static readonly Vector2[] CrownShape = { new(0.10f, 0.30f), new(0.32f, 0.52f), new(0.5f, 0.20f), new(0.68f, 0.52f), new(0.90f, 0.30f), new(0.84f, 0.82f), new(0.16f, 0.82f) };
    static readonly Vector2[] Star = MakeStar();
    static readonly Vector2[] BoltInner = Shrink(Bolt, 0.72f), StarInner = Shrink(Star, 0.7f);
    static readonly Vector2[] CrownJewels = { new(0.12f, 0.22f), new(0.5f, 0.12f), new(0.88f, 0.22f) };

    static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            float a = (-90f + 36f * i) * MathUtil.Deg2Rad;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.54f + r * MathF.Sin(a));
        }
        return pts;
    }

    internal static Vector2[] Shrink(Vector2[] poly, float f)
    {
        var c = poly.Aggregate(Vector2.Zero, (s, p) => s + p) / poly.Length;
        return poly.Select(p => c + (p - c) * f).ToArray();
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    internal static bool Inside(float x, float y, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>The sprite of a name, drawn once from a shade of (x, y) in 0..1 (y down); null shades are transparent.</summary>
    internal static Sprite Get(string name, Func<float, float, Color32?> shade)
    {
        // one drawing per name, also when a worker drawing ahead and the main thread ask for it at once
        var lazy = made.GetOrAdd(name, n => new Lazy<Sprite>(() => new Sprite(Supersample(n, SIZE, SIZE, SAMPLES, (x, y) => shade(x / SIZE, y / SIZE)))));
        return lazy.Value;
    }

    /// <summary>Starts drawing the sprites on several workers (they only compute pixels; the upload waits for their first draw), so that their first use finds them made.</summary>
    public static Task DrawAll(IReadOnlyList<Func<Sprite>> sprites) =>
        Ahead.Run(sprites.Select(s => (Action)(() => s())).ToList(), Environment.ProcessorCount / 2);

    /// <summary>
    /// A texture drawn from <paramref name="shade"/> of pixel coordinates, sampled <paramref name="samples"/> x
    /// <paramref name="samples"/> times a pixel: the colour of the covered samples, the alpha their mean (null is transparent).
    /// </summary>
    internal static Texture Supersample(string name, int width, int height, int samples, Func<float, float, Color32?> shade, Color32 clear = default)
    {
        var tex = new Texture(name, width, height);
        int n = samples * samples;
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                int r = 0, g = 0, b = 0, a = 0, hits = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var c = shade(px + (sx + 0.5f) / samples, py + (sy + 0.5f) / samples);
                        if (c is not { } v) continue;
                        r += v.R; g += v.G; b += v.B; a += v.A; hits++;
                    }
                tex.SetPixel(px, py, hits == 0 ? clear
                    : new Color32((byte)(r / hits), (byte)(g / hits), (byte)(b / hits), (byte)(a / n)));
            }
        tex.Apply();
        return tex;
    }
}
