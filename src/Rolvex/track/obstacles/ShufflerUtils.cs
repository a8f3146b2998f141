using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>Painting and material helpers of the obstacles.</summary>
public static class ShufflerUtils
{
    public const string MISSING_OBJECT = "CRITICAL: trying to change colour to an empty/null object";

    public static void swapColourToChild(Transform shuffler, string str, Block.BlockColour colour) => swapColour(colour, shuffler?.Find(str));

    public static void swapColour(Block.BlockColour colour, Transform obj)
    {
        if (obj == null) { Log.Error(MISSING_OBJECT); return; }
        swapColour(colour, obj.GameObject.GetComponent<MeshRenderer>());
    }

    public static void swapColour(Block.BlockColour colour, MeshRenderer m)
    {
        if (m != null) SharedAssets.setUVColour(m, (int)colour);
    }

    public static void swapColourToChild(Transform shuffler, string str, int col, int row) => swapColour(col, row, shuffler?.Find(str));

    public static void swapColour(int col, int row, Transform obj)
    {
        if (obj == null) { Log.Error(MISSING_OBJECT); return; }
        swapColour(col, row, obj.GameObject.GetComponent<MeshRenderer>());
    }

    public static void swapColour(int col, int row, MeshRenderer m)
    {
        if (m != null) SharedAssets.setUVColour(m, col, row);
    }

    /// <summary>The object and its direct children take the material; children on the transparent material keep it.</summary>
    public static void SetMaterial(GameObject obj, Material mat)
    {
        var own = obj.GetComponent<MeshRenderer>();
        if (own != null) own.SharedMaterial = mat;
        foreach (var child in obj.Transform.Children)
        {
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (r != null && !ReferenceEquals(r.SharedMaterial, TrackAssets.transparentMaterial)) r.SharedMaterial = mat;
        }
    }
}
