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
    /// <summary>Alpha-blended wave shown by "_Intensity" (0 clear, 1 full) above "_Threshold", brightened as it rises.</summary>
    public const string Shockwave = "shockwave";

    /// <summary>
    /// A screen pass (<see cref="Camera.ScreenMaterial"/>): the camera's image shifted by the red and green of
    /// "_DistortionTex" about mid-grey, times its alpha and "_Strength" (a fraction of the screen).
    /// </summary>
    public const string Distortion = "distortion";

    public static bool IsKnown(string name) => name is Lit or Unlit or Transparent or TrackEffect or Ghost or Background or Decoration or Shockwave;
}
