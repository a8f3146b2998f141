namespace Rolvex.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Finds a root object by name, or a descendant by a path such as "Canvas/Bar".</summary>
    public GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
