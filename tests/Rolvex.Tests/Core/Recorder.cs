/*
 * Records component callbacks as text so that tests can compare the order in which the engine made
 * them. Nothing here empties the static list, so a caller has to clear it or it also sees entries
 * left by earlier objects.
 */
using Rolvex.Engine;

namespace Rolvex.Tests;

/// <summary>Writes "name:Callback" to a shared list for every callback; optional hooks run inside them.</summary>
public class Recorder : Component
{
    public static readonly List<string> Calls = new();
    public Action<Recorder> OnUpdateHook, OnFixedHook, OnStartHook;

    void Note(string what) => Calls.Add($"{Name}:{what}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    /// <summary>
    /// The entry is noted before the hook runs, so whatever a hook triggers is listed after the
    /// callback that caused it.
    /// </summary>
    public override void Start() { Note("Start"); OnStartHook?.Invoke(this); }
    public override void FixedUpdate() { Note("FixedUpdate"); OnFixedHook?.Invoke(this); }
    public override void Update() { Note("Update"); OnUpdateHook?.Invoke(this); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");

    public static GameObject Create(string name, Transform parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Recorder>();
        return go;
    }
}
