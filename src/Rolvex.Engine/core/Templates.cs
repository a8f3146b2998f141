namespace Rolvex.Engine;

/// <summary>Object templates registered by name; instantiating one builds a fresh object tree.</summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> factories = new();

    public static void Register(string name, Func<GameObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public static bool Has(string name) => name != null && factories.ContainsKey(name);

    public static IEnumerable<string> Names => factories.Keys;

    /// <summary>Builds the template under <paramref name="parent"/> (or at the root); null and a log line when unknown.</summary>
    public static GameObject Instantiate(string name, Transform parent = null)
    {
        if (!Has(name)) { Log.Error($"Template '{name}' is not registered"); return null; }
        var go = factories[name]();
        if (go == null) return null;
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public static GameObject Instantiate(string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null)
    {
        var go = Instantiate(name, parent);
        if (go != null) go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    internal static void Reset() => factories.Clear();
}
