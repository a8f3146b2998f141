namespace Rolvex.Engine;

/// <summary>
/// The 32 named layers of scene objects (<see cref="GameObject.Layer"/>) and masks built from them. "Default" is
/// layer 0; the game's physics layers follow from 8 on; others can be defined by name.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;
    const int FirstFree = 8;

    static readonly string[] Builtin = { "Ball", "GhostBall", "Tube", "TubeObstacle", "Connector", "Decorations" };
    static readonly string[] names = new string[LayerCount];

    static LayerMask() => Reset();

    /// <summary>Index of a named layer, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames ?? Array.Empty<string>())
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The layer of that name, given the first free index when it does not exist yet.</summary>
    public static int Define(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = FirstFree; i < LayerCount; i++)
            if (names[i] == null) { names[i] = name; return i; }
        throw new InvalidOperationException($"no free layer left for '{name}'");
    }

    internal static void Reset()
    {
        Array.Clear(names);
        names[0] = "Default";
        for (int i = 0; i < Builtin.Length; i++) names[FirstFree + i] = Builtin[i];
    }
}
