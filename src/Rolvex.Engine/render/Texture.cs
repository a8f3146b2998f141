namespace Rolvex.Engine;

/// <summary>A texture made in code (RGBA pixels, row 0 at the top); the backend uploads it lazily.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name; Width = width; Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    /// <summary>Bilinear filtering (false: nearest, for atlases and pixel cells).</summary>
    public bool Filtered { get; set; } = true;
    public int Version { get; private set; }

    internal object BackendHandle;
    internal int BackendVersion = -1;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Fill(Color32 c) { Array.Fill(Pixels, c); Apply(); }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
}
