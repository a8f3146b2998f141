using System.Collections;

namespace Rolvex.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks that are needed; the engine only
/// calls the per-frame, per-step and late callbacks of types that override them.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, enabledCalled, destroyed;
    /// <summary>The physics callbacks its type overrides, looked up on the first event that could reach it (-1 before).</summary>
    internal int physicsCallbacks = -1;

    public GameObject GameObject { get; internal set; }
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject?.Name;

    /// <summary>Own enabled flag; callbacks run only when it is set and the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || GameObject == null) return;
            if (value) SceneGraph.TryEnable(this); else SceneGraph.TryDisable(this);
            SceneGraph.Changed();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject != null && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Trigger callbacks: <paramref name="other"/> is the collider component of the other side.</summary>
    public virtual void OnTriggerEnter(Component other) { }
    public virtual void OnTriggerStay(Component other) { }
    public virtual void OnTriggerExit(Component other) { }

    /// <summary>Contact callbacks; the argument is the physics layer's contact description.</summary>
    public virtual void OnCollisionEnter(object contact) { }
    public virtual void OnCollisionStay(object contact) { }
    public virtual void OnCollisionExit(object contact) { }

    public T GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine now: it runs up to its first yield at once, then once a frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Coroutines.Stop(routine);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
