using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The ten digit sprites of the number panels, drawn in code as rounded seven-segment figures (white, tinted by the panels).</summary>
public static class DigitSprites
{
    const int W = 48, H = 80;
    static Sprite[] digits;

    static DigitSprites() => EngineLoop.Resetting += () => digits = null;

    // segments a..g per digit: top, top-right, bottom-right, bottom, bottom-left, top-left, middle
    static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    public static Sprite[] All => digits ??= Enumerable.Range(0, 10).Select(Make).ToArray();

    static Sprite Make(int d)
    {
        string on = Segments[d];
        var white = new Color32(255, 255, 255, 255);
        return new Sprite(Dialogs.IconArt.Supersample("digit_" + d, W, H, 2,
            (x, y) => on.Any(c => InSegment(c, x, y)) ? white : null, new Color32(255, 255, 255, 0)));
    }

    static bool InSegment(char seg, float x, float y)
    {
        const float t = 5f, m = 6f; // half thickness and margin
        float left = m, right = W - m, top = m, bottom = H - m, mid = H / 2f;
        return seg switch
        {
            'a' => Bar(x, y, left + t, top, right - t, top, t),
            'd' => Bar(x, y, left + t, bottom, right - t, bottom, t),
            'g' => Bar(x, y, left + t, mid, right - t, mid, t),
            'b' => Bar(x, y, right, top + t, right, mid - t, t),
            'c' => Bar(x, y, right, mid + t, right, bottom - t, t),
            'e' => Bar(x, y, left, mid + t, left, bottom - t, t),
            'f' => Bar(x, y, left, top + t, left, mid - t, t),
            _ => false,
        };
    }

    /// <summary>Inside a capsule between two points.</summary>
    static bool Bar(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        float t = len2 > 0 ? Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f) : 0f;
        float px = x0 + t * dx - x, py = y0 + t * dy - y;
        return px * px + py * py <= r * r;
    }
}
