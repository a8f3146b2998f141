/*
 * Recolours obstacle parts and swaps their materials. The swapColour overloads narrow their target
 * from a child's name to a transform to a mesh renderer, and SharedAssets.setUVColour makes the
 * change. A missing object is logged as an error, while an object without a renderer is skipped
 * silently.
 */
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>Painting and material helpers of the obstacles.</summary>
public static class ShufflerUtils
{
    public const string MISSING_OBJECT = "CRITICAL: trying to change colour to an empty/null object";

    public static void swapColourToChild(Transform shuffler, string str, Block.BlockColour colour) => swapColour(colour, Below(shuffler, str));

    /// <summary>The child at a name path below the object, else the first descendant of that name in scene order.</summary>
    static Transform Below(Transform shuffler, string str)
    {
        // Null leads to the logged error in swapColour, not to an exception here.
        if (shuffler == null || str == null) return null;
        return shuffler.Find(str) ?? Deep(shuffler, str);

        static Transform Deep(Transform t, string name)
        {
            // Each child's whole subtree is searched before its next sibling: with A/B/X and C/X,
            // the name X gives A/B/X although C/X lies less deep.
            foreach (var c in t.Children)
            {
                if (c.GameObject.Name == name) return c;
                var found = Deep(c, name);
                if (found != null) return found;
            }
            return null;
        }
    }

    public static void swapColour(Block.BlockColour colour, Transform obj)
    {
        if (obj == null) { Log.Error(MISSING_OBJECT); return; }
        swapColour(colour, obj.GameObject.GetComponent<MeshRenderer>());
    }

    public static void swapColour(Block.BlockColour colour, MeshRenderer m)
    {
        if (m != null) SharedAssets.setUVColour(m, (int)colour);
    }

    public static void swapColourToChild(Transform shuffler, string str, int col, int row) => swapColour(col, row, Below(shuffler, str));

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
        // The object's own renderer takes the material even if it holds the transparent one; only
        // children are tested for that. Grandchildren are not visited.
        var own = obj.GetComponent<MeshRenderer>();
        if (own != null) own.SharedMaterial = mat;
        foreach (var child in obj.Transform.Children)
        {
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (r != null && !ReferenceEquals(r.SharedMaterial, TrackTemplates.transparentMaterial)) r.SharedMaterial = mat;
        }
    }
}
