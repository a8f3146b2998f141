namespace Rolvex.Engine;

/// <summary>
/// A texture made in code (RGBA pixels, row 0 at the top); the backend uploads it lazily. A render target
/// has no pixels here: a camera draws into it on the GPU (<see cref="Camera.TargetTexture"/>).
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height) : this(name, width, height, false) { }

    Texture(string name, int width, int height, bool renderTarget)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name; Width = width; Height = height;
        IsRenderTarget = renderTarget;
        Pixels = renderTarget ? [] : new Color32[width * height];
    }

    /// <summary>A target for a camera: RGBA colour with a 24-bit depth buffer, wrapping (repeat) when sampled.</summary>
    public static Texture RenderTarget(string name, int width, int height) => new(name, width, height, true);

    public bool IsRenderTarget { get; }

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
