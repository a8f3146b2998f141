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

    public static bool IsKnown(string name) => name is Lit or Unlit or Transparent;
}
