namespace Rolvex.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// A background scene load: its progress follows the work it waits for (<see cref="Work"/>, none: at once) up to
/// 0.9, where it is held until activation is allowed.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, LoadSceneMode mode) { SceneName = name; Mode = mode; }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>The share (0 to 1) of the work done that the scene waits for before it can activate; none when null.</summary>
    public Func<float> Work { get; set; }
    public event Action<SceneLoadOperation> Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes registered by name and built by code; loads are applied at the end of the frame.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> builders = new();
    static readonly List<Scene> loaded = new();
    static readonly List<(string name, LoadSceneMode mode)> pendingLoads = new();
    static readonly List<SceneLoadOperation> backgroundLoads = new();
    static Scene persistent = new("DontDestroyOnLoad");
    static Scene active;
    static Scene building;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene> SceneLoaded;

    /// <summary>Raised before the loaded scenes are unloaded for a single-mode load, while their objects still live.</summary>
    public static event Action SceneUnloading;

    public static Scene ActiveScene => active;
    public static Scene PersistentScene => persistent;
    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    internal static Scene ActiveSceneForCreation => building ?? active ?? EnsureDefault();

    static Scene EnsureDefault()
    {
        active = new Scene("Untitled");
        loaded.Add(active);
        return active;
    }

    internal static IEnumerable<Scene> LoadedScenesInOrder()
    {
        foreach (var s in loaded) yield return s;
        yield return persistent;
    }

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static bool IsRegistered(string name) => name != null && builders.ContainsKey(name);

    /// <summary>Requests a synchronous load; it is applied at the end of the current frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsRegistered(name)) { Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered."); return; }
        pendingLoads.Add((name, mode));
    }

    /// <summary>Starts a background load; progress advances once a frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsRegistered(name)) { Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered."); return null; }
        var op = new SceneLoadOperation(name, mode);
        backgroundLoads.Add(op);
        return op;
    }

    /// <summary>The first component of the type in the loaded scenes, in scene order (the persistent scene not included).</summary>
    public static T FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in loaded)
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static Scene GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>End-of-frame step: advances background loads and applies requested loads; true when a scene was built.</summary>
    internal static bool ApplyPending()
    {
        bool built = false;
        for (int i = 0; i < backgroundLoads.Count; i++)
        {
            var op = backgroundLoads[i];
            float work = op.Work == null ? 1f : op.Work();
            op.Progress = Math.Max(op.Progress, 0.9f * (float.IsFinite(work) ? Math.Clamp(work, 0f, 1f) : 1f));
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                backgroundLoads.RemoveAt(i--);
                Build(op.SceneName, op.Mode);
                built = true;
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
        while (pendingLoads.Count > 0)
        {
            var (name, mode) = pendingLoads[0];
            pendingLoads.RemoveAt(0);
            Build(name, mode);
            built = true;
        }
        return built;
    }

    /// <summary>Runs <paramref name="build"/> with the objects it creates at the root placed in <paramref name="scene"/>.</summary>
    internal static void BuildIn(Scene scene, Action<Scene> build)
    {
        var previousBuilding = building;
        building = scene;
        try { build(scene); }
        finally { building = previousBuilding; }
    }

    static void Build(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            try { SceneUnloading?.Invoke(); }
            catch (Exception e) { Log.Error($"Leaving the scenes for '{name}' failed: {e}"); }
            SceneGraph.ApplyDestroys();
            foreach (var s in loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(name);
        loaded.Add(scene);
        try { BuildIn(scene, builders[name]); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
        if (mode == LoadSceneMode.Single || active == null) active = scene;
        SceneGraph.Changed();
        Log.Info($"Scene '{name}' loaded");
        undrawn = name;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The last scene loaded that no frame on screen has shown yet.</summary>
    static string undrawn;

    /// <summary>Called after a frame is drawn on screen: logs the first frame that shows a newly loaded scene.</summary>
    internal static void FrameDrawn()
    {
        if (undrawn == null) return;
        Log.Info($"Scene '{undrawn}' drawn");
        undrawn = null;
    }

    static void Unload(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) SceneGraph.DestroyNow(root);
        s.IsLoaded = false;
        loaded.Remove(s);
        if (active == s) active = null;
    }

    /// <summary>Makes a loaded scene the one new objects are created in.</summary>
    public static void SetActiveScene(Scene s)
    {
        if (s != null && loaded.Contains(s)) active = s;
    }

    internal static void Reset()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        foreach (var root in persistent.Roots.ToArray()) SceneGraph.DestroyNow(root);
        persistent = new Scene("DontDestroyOnLoad");
        builders.Clear(); pendingLoads.Clear(); backgroundLoads.Clear();
        loaded.Clear(); active = null; building = null; undrawn = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
