namespace Rolvex.Engine;

/// <summary>Names of the shaders a material can use.</summary>
public static class Shaders
{
    /// <summary>Vertex colour × "_Color" × "_MainTex", lit by the directional light and the ambient.</summary>
    public const string Lit = "lit";
    /// <summary>Vertex colour × "_Color" × "_MainTex", no lighting.</summary>
    public const string Unlit = "unlit";
    /// <summary>Like lit, alpha-blended, drawn after the opaque meshes from back to front.</summary>
    public const string Transparent = "transparent";

    /// <summary>Lit track whose "_EffectEnabled" (0 to 1) blends in a highlight of "_EffectColor" with glowing edges.</summary>
    public const string TrackEffect = "track_effect";
    /// <summary>See-through glass with bright edges while "_EffectEnabled" is 1; drawn in the transparent pass.</summary>
    public const string Ghost = "ghost";
    /// <summary>Unlit, colour-graded by "_Hue" (degrees), "_Brightness", "_Contrast" and "_Saturation".</summary>
    public const string Background = "background";
    /// <summary>Lit, tinted by "_EffectColor"; faded by "_Alpha" in the transparent pass while it is below 1.</summary>
    public const string Decoration = "decoration";

    public static bool IsKnown(string name) => name is Lit or Unlit or Transparent or TrackEffect or Ghost or Background or Decoration;
}
