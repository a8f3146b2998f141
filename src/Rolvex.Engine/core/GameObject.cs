/*
 * Keeps a scene node's identity, own active flag, components and scene, and passes lifecycle work
 * such as waking, enabling and destroying to SceneGraph. The tree itself lives in the Transforms:
 * searches go down through Transform.Children or up through Transform.Parent, and active state is
 * worked out from the flags on that path. A node without a parent is registered as a root of its
 * Scene, while a child takes its parent's scene. Changes to the structure or to active flags end
 * up calling SceneGraph.Changed.
 */
namespace Rolvex.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Kept in the order of attachment, so a lookup by type returns the earliest attached match.
    /// </summary>
    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform parent)
    {
        Name = name ?? "GameObject";
        Transform = new Transform(this);
        Id = SceneGraph.NextId();
        var scene = parent?.GameObject.Scene ?? SceneManager.ActiveSceneForCreation;
        Scene = scene;
        // Only a node without a parent enters the scene's root list; MoveToScene relies on this
        // when it takes roots out again.
        if (parent != null) Transform.SetParent(parent, false);
        else scene.AddRoot(this);
        SceneGraph.Changed();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Id { get; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Raised when the layer changes (the physics layer listens).</summary>
    public event Action<GameObject> LayerChanged;

    public int Layer
    {
        get => layer;
        // The field is set before the event, so listeners already read the new layer; assigning
        // the current value raises nothing.
        set { if (layer == value) return; layer = value; LayerChanged?.Invoke(this); }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;
    /// <summary>The components as they are stored, for reads that must not go through the interface per item.</summary>
    internal ReadOnlySpan<Component> ComponentSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(components);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this node up to the root, so one inactive ancestor is enough to give
            // false and the cost grows with depth. Only this node's own IsDestroyed is looked at.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Sets the own active flag; components below are enabled or disabled as the hierarchy's state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        // Deactivation runs while activeSelf is still true, and activation below only after it has
        // been set, so in both calls ActiveInHierarchy still reports the tree as active. Under an
        // inactive parent neither call is made: the flag is only stored.
        if (!value && parentActive) SceneGraph.DeactivateTree(this);
        activeSelf = value;
        if (value && parentActive) SceneGraph.ActivateTree(this);
        SceneGraph.Changed();
    }

    /// <summary>
    /// The constructor of T runs before the attachment, so GameObject is still null there and
    /// reading Transform would throw.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component.</summary>
    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to the destroyed object '{Name}'");
        if (c.GameObject != null) throw new InvalidOperationException("the component is already attached");
        // The owner and the list entry are set before Awaken, so the component can already reach
        // its object and its siblings from there. On an inactive object Awaken is not called here.
        c.GameObject = this;
        components.Add(c);
        SceneGraph.Changed();
        if (ActiveInHierarchy) SceneGraph.Awaken(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        // Destroyed components can still be in the list, so they are skipped. T may be an
        // interface, since it is only constrained to class.
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or a descendant, in scene (depth-first) order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, in scene order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // The ancestors are checked once here; below this node Collect then needs only each
        // child's own flag.
        if (includeInactive || ActiveInHierarchy) Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        foreach (var c in go.components) if (!c.destroyed && c is T t) into.Add(t);
        foreach (var child in go.Transform.Children)
            if (includeInactive || child.GameObject.activeSelf) Collect(child.GameObject, into, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of the descendants (not this object) by name.</summary>
    public GameObject FindInChildren(string name, bool includeInactive = true)
    {
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            // A child is tested before its descendants, and its whole subtree before its next
            // sibling: with children A (holding an X) and X, searching "X" returns the one under
            // A.
            if (child.GameObject.Name == name) return child.GameObject;
            var deeper = child.GameObject.FindInChildren(name, includeInactive);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject go) { if (go != null) SceneGraph.DestroyLater(go); }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component c) { if (c != null) SceneGraph.DestroyLater(c); }

    public static void DestroyImmediate(GameObject go) { if (go != null) SceneGraph.DestroyNow(go); }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        // Passing a child moves its whole tree, siblings included, because only roots are listed
        // in a scene.
        root.GameObject.MoveToScene(SceneManager.PersistentScene);
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent == null && Scene != target)
        {
            // Must come before SetSceneRecursive, which overwrites Scene and would lose the list
            // to remove this root from.
            Scene?.RemoveRoot(this);
            target.AddRoot(this);
        }
        SetSceneRecursive(target);
        SceneGraph.Changed();
    }

    void SetSceneRecursive(Scene s)
    {
        Scene = s;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(s);
    }

    internal void HierarchyChanged() => SceneGraph.Changed();

    /// <summary>
    /// Only takes the entry out of the list; calling it inside a foreach over the components makes
    /// that loop throw on its next step.
    /// </summary>
    internal void RemoveComponentInternal(Component c) { components.Remove(c); }

    /// <summary>
    /// Nothing clears this flag again: from here on ActiveInHierarchy is false, SetActive does
    /// nothing and AddComponent throws.
    /// </summary>
    internal void MarkDestroyed() { IsDestroyed = true; }

    public override string ToString() => Name;
}
