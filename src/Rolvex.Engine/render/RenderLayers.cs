namespace Rolvex.Engine;

/// <summary>
/// The 32 render layers: a renderer sits on one, a camera draws the layers of its culling mask.
/// Layer 0 is "Default"; the game names the others it uses.
/// </summary>
public static class RenderLayers
{
    public const int Count = 32;
    public const int Default = 0;
    /// <summary>A culling mask with every layer.</summary>
    public const int Everything = -1;

    static readonly string[] names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[Count];
        n[Default] = "Default";
        return n;
    }

    /// <summary>Gives a layer its name.</summary>
    public static void Define(int layer, string name)
    {
        Check(layer);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a render layer needs a name", nameof(name));
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"render layer name '{name}' is already layer {existing}", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => name == null ? -1 : Array.IndexOf(names, name);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] ?? "" : "";

    /// <summary>The mask of one layer.</summary>
    public static int MaskOf(int layer)
    {
        Check(layer);
        return 1 << layer;
    }

    /// <summary>The mask of named layers; an unknown name is an error.</summary>
    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"no render layer is named '{n}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;

    static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"render layers are 0 to {Count - 1}");
    }
}
