using Raylib_cs;
using Rolvex.Engine;

namespace Rolvex.Tests.Support;

/// <summary>The pixels of a PNG file (decoded with Raylib; no window needed).</summary>
public sealed unsafe class PngImage
{
    public int Width { get; }
    public int Height { get; }
    readonly Color32[] pixels;

    PngImage(int width, int height, Color32[] pixels) { Width = width; Height = height; this.pixels = pixels; }

    public static PngImage Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no PNG written", path);
        var image = Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"not a readable PNG: {path}");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var px = new Color32[image.Width * image.Height];
            for (int i = 0; i < px.Length; i++) px[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib.UnloadImageColors(colors);
            return new PngImage(image.Width, image.Height, px);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixel at (x, y), y downwards from the top row.</summary>
    public Color32 this[int x, int y] => pixels[y * Width + x];

    /// <summary>How many pixels of a rectangle satisfy a test.</summary>
    public int Count(int x0, int y0, int width, int height, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
                if (test(this[x, y])) n++;
        return n;
    }
}
