using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// A shader by name and its properties by name: floats, colours, textures and each texture's offset and
/// scale. Renderers share a material unless they make their own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    /// <summary>Blend towards white, 0 (none) to 1 (all white); every shader applies it.</summary>
    public const string WhiteTransitionProperty = "_WhiteTranx";

    static int lastId;
    static Material() => EngineLoop.Resetting += () => lastId = 0;
    readonly Dictionary<string, float> floats;
    readonly Dictionary<string, ColorF> colors;
    readonly Dictionary<string, Texture> textures;
    readonly Dictionary<string, (Vector2 offset, Vector2 scale)> placements;

    public Material(string shader = Shaders.Lit, string name = "material")
    {
        Shader = shader ?? Shaders.Lit;
        Name = name;
        Id = Interlocked.Increment(ref lastId);
        floats = new(StringComparer.Ordinal);
        colors = new(StringComparer.Ordinal) { [ColorProperty] = ColorF.White };
        textures = new(StringComparer.Ordinal);
        placements = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same shader and properties (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Id = Interlocked.Increment(ref lastId);
        floats = new(source.floats, StringComparer.Ordinal);
        colors = new(source.colors, StringComparer.Ordinal);
        textures = new(source.textures, StringComparer.Ordinal);
        placements = new(source.placements, StringComparer.Ordinal);
    }

    /// <summary>Distinct per material: the opaque pass groups draws by it.</summary>
    internal int Id { get; }
    public string Name { get; set; }
    public string Shader { get; set; }

    public const string AlphaProperty = "_Alpha";

    /// <summary>
    /// Drawn in the transparent pass: the transparent, ghost and shockwave shaders, a decoration faded below full "_Alpha", and
    /// an unlit material queued at or after the transparent queue (it keeps its alpha unlit).
    /// </summary>
    public bool IsTransparent => Shader is Shaders.Transparent or Shaders.Ghost or Shaders.Shockwave
        || (Shader == Shaders.Decoration && floats.TryGetValue(AlphaProperty, out var alpha) && alpha < 1f)
        || (Shader == Shaders.Unlit && RenderQueue >= TransparentQueue);

    /// <summary>Render queue of the shader's pass when below 0.</summary>
    public const int DefaultRenderQueue = -1;
    /// <summary>The queue of opaque materials that set none.</summary>
    public const int GeometryQueue = 2000;
    /// <summary>An opaque queue drawn after the rest of the geometry: a sky that fills what the geometry left uncovered.</summary>
    public const int SkyQueue = 2900;
    /// <summary>The transparent pass's queue, used for transparent materials that set none.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>Draw order: lower queues draw first; within the transparent pass farther renderers first.</summary>
    public int RenderQueue { get; set; } = DefaultRenderQueue;

    public ColorF Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTextureProperty); set => SetTextureOffset(MainTextureProperty, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTextureProperty); set => SetTextureScale(MainTextureProperty, value); }

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[name] = value;
    /// <summary>The float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, ColorF value) => colors[name] = value;
    /// <summary>The colour, or transparent black when it was never set ("_Color" starts white).</summary>
    public ColorF GetColor(string name) => colors.TryGetValue(name, out var v) ? v : ColorF.Clear;

    /// <summary>The float, or <paramref name="fallback"/> when the material has no property of that name.</summary>
    public float GetFloat(string name, float fallback) => HasProperty(name) ? GetFloat(name) : fallback;

    /// <summary>The colour, or <paramref name="fallback"/> when the material has no property of that name.</summary>
    public ColorF GetColor(string name, ColorF fallback) => HasProperty(name) ? GetColor(name) : fallback;

    public void SetTexture(string name, Texture value)
    {
        if (value == null) textures.Remove(name); else textures[name] = value;
    }

    public Texture GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => placements[name] = (offset, GetTextureScale(name));
    public Vector2 GetTextureOffset(string name) => placements.TryGetValue(name, out var p) ? p.offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => placements[name] = (GetTextureOffset(name), scale);
    public Vector2 GetTextureScale(string name) => placements.TryGetValue(name, out var p) ? p.scale : Vector2.One;

    public override string ToString() => $"{Name} ({Shader})";
}
