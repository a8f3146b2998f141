using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The 1024×1024 colour atlas of the track pieces, generated at start-up: a patch of each block colour around its
/// texel (the palette corner and the strip beside it), and 16-texel cells of a hue and shade grid counted from the
/// far corner. Texel (U, V) is pixel column U of row V.
/// </summary>
public static class ColourAtlas
{
    const int PATCH = 28;
    const int GRID = 32;
    static Texture atlas;
    static readonly Ahead<Texture> ahead = new();

    static readonly Color32[] Palette =
    {
        new(40, 110, 230), new(60, 190, 80), new(250, 140, 30), new(150, 70, 200), new(225, 45, 45),
        new(250, 215, 40), new(235, 235, 235), new(235, 235, 235), new(40, 210, 230), new(245, 120, 190),
        new(30, 30, 34), new(250, 250, 250), new(150, 95, 50), new(90, 55, 30), new(240, 225, 190),
    };

    static readonly Color32 Base = new(200, 200, 205);

    /// <summary>The atlas, generated on first use (or taken from <see cref="GenerateAhead"/>).</summary>
    public static Texture Texture => atlas ??= ahead.Take() ?? Generate();

    /// <summary>Starts generating the atlas on a worker (while the window opens).</summary>
    public static void GenerateAhead() => ahead.Start(Generate);

    public static Texture Generate()
    {
        int size = BlockColours.ATLAS_SIZE;
        var tex = new Texture("ColourAtlas", size, size) { Filtered = false };
        Array.Fill(tex.Pixels, Base);
        for (int row = 0; row < GRID; row++)
            for (int col = 0; col < GRID; col++)
                FillRect(tex, size - BlockColours.CELL_SIZE * (col + 1), size - BlockColours.CELL_SIZE * (row + 1),
                    BlockColours.CELL_SIZE, BlockColours.CELL_SIZE, CellColour(col, row));
        for (int c = 0; c < BlockColours.Count; c++)
        {
            var (u, v) = BlockColours.TexelOf(c);
            if (u == 0 && v == 0) FillRect(tex, 0, 0, 4, 4, Palette[c]);
            else FillRect(tex, u - PATCH, v - PATCH, 2 * PATCH, 2 * PATCH, Palette[c]);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Cell colours: the column picks the hue, the row the shade.</summary>
    public static Color32 CellColour(int column, int row)
    {
        float hue = column / (float)GRID * 360f;
        float value = 1f - row / (float)GRID * 0.8f;
        return FromHsv(hue, 0.75f, value);
    }

    static Color32 FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - Math.Abs(h / 60f % 2 - 1)), m = v - c;
        (float r, float g, float b) = (h / 60f) switch
        {
            < 1 => (c, x, 0f), < 2 => (x, c, 0f), < 3 => (0f, c, x), < 4 => (0f, x, c), < 5 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color32((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    static void FillRect(Texture tex, int x0, int y0, int w, int h, Color32 c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(tex.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(tex.Width, x0 + w); x++)
                tex.SetPixel(x, tex.Height - 1 - y, c);
    }

    /// <summary>The colour at texel (u, v) of the atlas, v counted from the bottom as texture coordinates are.</summary>
    public static Color32 TexelAt(Texture tex, int u, int v) => tex.GetPixel(u, tex.Height - 1 - v);

    static ColourAtlas() => EngineLoop.Resetting += Reset;

    internal static void Reset() => atlas = null;
}
