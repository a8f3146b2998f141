using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>
/// The popup manager of a scene. One process-wide queue of requests ordered by priority: the head is the
/// popup on screen (or about to be); when it has slid out its request leaves the queue, its completion runs
/// and the next request is shown. Popup instances are made from their templates on first use in a scene and
/// reused; the template registry outlives scene loads. A request belongs to the scene that queued it: when that
/// scene is left, what is still queued is dropped and its completion runs, so that no flow waits on it.
/// </summary>
public sealed class Popups : Component
{
    public const string CANVAS_NAME = "PopupsCanvas";
    /// <summary>Popups draw above the scene's own canvases.</summary>
    public const int CANVAS_SORT_ORDER = 100;

    /// <summary>The templates this manager registers (the first registered for a type wins for the process).</summary>
    public PopupTemplate[] templates = PopupTemplates.All;

    static readonly Dictionary<Type, PopupTemplate> registry = new();
    static Popups _instance;
    static readonly LinkedList<(PopupTask task, Type type)> _popupList = new();

    readonly Dictionary<Type, BasePopup> _popupsOnStageCached = new();
    readonly List<BasePopup> _lastShown = new();

    static Popups() => EngineLoop.Resetting += Reset;

    /// <summary>The current scene's manager; a scene without one gets one (after the error is logged), so no caller is stopped.</summary>
    public static Popups instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            var found = FindInActiveScene();
            if (found == null)
            {
                Log.Error("Popups instance couldn't be found in the scene");
                found = CreateInScene();
            }
            Become(found);
            return _instance;
        }
    }

    /// <summary>A popup canvas with its manager in the scene being built or the active one.</summary>
    public static Popups CreateInScene()
    {
        var canvas = Ui.Canvas(CANVAS_NAME, CANVAS_SORT_ORDER);
        canvas.AddComponent<Menu.FixAspectRatio>().scaler = canvas;
        return Ui.Node(canvas, "Popups").AddComponent<Popups>();
    }

    static Popups FindInActiveScene()
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null) return null;
        foreach (var root in scene.Roots)
        {
            var p = root.GetComponentInChildren<Popups>(includeInactive: true);
            if (p != null && !p.IsDestroyed) return p;
        }
        return null;
    }

    static void Become(Popups manager)
    {
        if (_instance == manager) return;
        if (_instance != null && !_instance.IsDestroyed) GameObject.Destroy(_instance.GameObject);
        _instance = manager;
        foreach (var t in manager.templates ?? Array.Empty<PopupTemplate>())
            if (t != null) registry.TryAdd(t.Type, t);
    }

    public override void Awake()
    {
        Become(this);
        SceneManager.SceneUnloading += OnSceneUnloading;
    }

    void OnSceneUnloading()
    {
        if (_instance == this && !IsDestroyed) DropQueueOfLeavingScene();
    }

    /// <summary>Asks for a popup once the next scene is loaded: a message that scene must show (the leaving one would drop it).</summary>
    public static void ShowInNextScene(Action show)
    {
        void Once(Scene _)
        {
            SceneManager.SceneLoaded -= Once;
            show?.Invoke();
        }
        SceneManager.SceneLoaded += Once;
    }

    /// <summary>Requests asked for while the leaving scene's requests are dropped: they are dropped too.</summary>
    static bool _leaving;
    /// <summary>Requests dropped in one scene change before chained ones are no longer completed (a completion that asks again and again).</summary>
    const int MAX_DROPPED = 64;

    /// <summary>Empties the queue of the scene being left and runs each dropped request's completion, in queue order.</summary>
    static void DropQueueOfLeavingScene()
    {
        if (_popupList.Count == 0) return;
        var pending = new Queue<PopupTask>(_popupList.Select(e => e.task));
        Log.Info("Leaving the scene, its popups are dropped: " + QueueText());
        _popupList.Clear();
        _leaving = true;
        try
        {
            for (int n = 0; pending.Count > 0 && n < MAX_DROPPED; n++)
            {
                var task = pending.Dequeue();
                foreach (var a in task.CompletionActions.ToArray())
                {
                    try { a?.Invoke(); }
                    catch (Exception e) { Log.Error($"The completion of {task.Type.Name}, dropped with its scene, failed: {e}"); }
                }
                // a popup that a completion asks for belongs to the leaving scene's flow as well
                while (_droppedWhileLeaving.Count > 0) pending.Enqueue(_droppedWhileLeaving.Dequeue());
            }
        }
        finally
        {
            _leaving = false;
            _droppedWhileLeaving.Clear();
        }
    }

    static readonly Queue<PopupTask> _droppedWhileLeaving = new();

    public override void Start()
    {
        // a request queued before a scene load is shown in this scene with its saved parameters
        if (_popupList.Count == 0) return;
        var head = _popupList.First.Value;
        var popup = GetPopup(head.type, false);
        if (popup != null && !popup.IsVisible()) popup.ShowNow(head.task);
    }

    public override void OnDestroy()
    {
        SceneManager.SceneUnloading -= OnSceneUnloading;
        if (_instance == this) _instance = null;
    }

    public override void Update()
    {
        for (int i = _lastShown.Count - 1; i >= 0; i--)
        {
            var p = _lastShown[i];
            if (p == null || p.IsDestroyed || !p.IsVisible()) _lastShown.RemoveAt(i);
        }
        // popups shown from here on only join the list (at its end) and wait for the next frame
        for (int i = 0, n = _lastShown.Count; i < n; i++) _lastShown[i].CheckForAnimator();
    }

    /// <summary>The popup of type T in this scene, brought in front of the other popups; null (logged) without a template.</summary>
    public static T Get<T>() where T : BasePopup => instance.GetPopup(typeof(T), true) as T;

    /// <summary>The popup of a type in this scene, created on first use; not moved.</summary>
    public static BasePopup Get(Type t) => instance.GetPopup(t, false);

    BasePopup GetPopup(Type t, bool bringToFront)
    {
        if (_popupsOnStageCached.TryGetValue(t, out var cached) && cached != null && !cached.IsDestroyed)
        {
            if (bringToFront) cached.Transform.SetAsLastSibling();
            return cached;
        }
        if (!registry.TryGetValue(t, out var template))
        {
            Log.Error("Unable to find popup " + t.Name);
            return null;
        }
        var popup = template.Build(Transform.Parent ?? Transform);
        _popupsOnStageCached[t] = popup;
        return popup;
    }

    BasePopup Cached(Type t) => _popupsOnStageCached.TryGetValue(t, out var p) && p != null && !p.IsDestroyed ? p : null;

    /// <summary>Queues a request and shows what must be shown now.</summary>
    public static void Enqueue(PopupTask task, BasePopup popup)
    {
        if (task == null || popup == null) return;
        if (_leaving)
        {
            Log.Info(popup.GetType().Name + " asked for while its scene is left: dropped");
            _droppedWhileLeaving.Enqueue(task);
            return;
        }
        var pair = (task, popup.GetType());
        if (_popupList.Count == 0)
        {
            _popupList.AddFirst(pair);
            popup.ShowNow(task);
            return;
        }
        var head = _popupList.First;
        var headPopup = Get(head.Value.type);
        if (head.Value.task.Priority >= task.Priority && headPopup != null && headPopup.IsVisible())
        {
            string before = QueueText();
            var node = head;
            while (node.Next != null && node.Next.Value.task.Priority >= task.Priority) node = node.Next;
            _popupList.AddAfter(node, pair);
            Log.Info(string.Format("{0} not shown immediately. Popup list: {1}", pair.Item2.Name, before));
            return;
        }

        List<Action> displacedCompletion = null;
        if (head.Value.task.AutoDismiss)
        {
            // a visible head runs its completion at the end of its slide-out; one that cannot slide out
            // (waiting, or the very popup about to show the new request) runs it once, right after
            if (headPopup != null && headPopup.IsVisible() && headPopup != popup) headPopup.AutoDismiss();
            else
            {
                displacedCompletion = head.Value.task.CompletionActions;
                headPopup?.AutoDismiss();
            }
            Log.Info(string.Format("{0} auto-dismissed. Popup list: {1}", head.Value.type.Name, QueueText()));
            _popupList.RemoveFirst();
        }
        else headPopup?.HideSilently(null);

        _popupList.AddFirst(pair);
        popup.ShowNow(task);
        if (displacedCompletion != null)
            foreach (var a in displacedCompletion.ToArray()) a?.Invoke();
    }

    static string QueueText() => string.Join(",", _popupList.Select(e => e.type.Name));

    /// <summary>Ends the head request: removes it, runs <paramref name="onComplete"/>, then shows the new head when it is not on screen.</summary>
    public static void ShowNext(Action onComplete) => ShowNext(_popupList.First?.Value.task, onComplete);

    /// <summary>Ends a finishing popup's request: only that request leaves the queue (after a clear the head may be another's).</summary>
    internal static void ShowNext(PopupTask finished, Action onComplete)
    {
        if (finished != null)
            for (var node = _popupList.First; node != null; node = node.Next)
                if (ReferenceEquals(node.Value.task, finished)) { _popupList.Remove(node); break; }
        onComplete?.Invoke();
        ShowHeadIfHidden();
    }

    static void ShowHeadIfHidden()
    {
        if (_popupList.Count == 0) return;
        var head = _popupList.First.Value;
        var popup = Get(head.type);
        if (popup != null && !popup.IsVisible()) popup.ShowNow(head.task);
    }

    public static bool IsPopupTypeShown<T>() where T : BasePopup => IsPopupTypeShown(typeof(T));

    /// <summary>A button's popup opens only while no popup slides and none of its type is at the head.</summary>
    public static bool MayOpen<T>() where T : BasePopup => !isThereAnyPopupAnymating && !IsPopupTypeShown<T>();
    public static bool IsPopupTypeShown(Type t) => _popupList.Count > 0 && _popupList.First.Value.task.Type == t;

    public static PopupTask GetCurrentTask() => _popupList.First?.Value.task;

    /// <summary>The head popup is playing its show or hide slide.</summary>
    public static bool isThereAnyPopupAnymating =>
        _popupList.Count > 0 && (_instance?.Cached(_popupList.First.Value.type)?.animating ?? false);

    /// <summary>The queue holds at least one request.</summary>
    public static bool isThereAnyPopupShown => _popupList.Count > 0;

    /// <summary>Empties the queue; a popup on screen stays, and its completion still runs when it is hidden.</summary>
    public static void ClearAll() => _popupList.Clear();

    /// <summary>Empties the queue and forgets this scene's popup instances.</summary>
    public static void ClearAllIncludingCache()
    {
        ClearAll();
        _instance?._popupsOnStageCached.Clear();
    }

    public static void ClearAllPopupsOfType<T>() where T : BasePopup => ClearAllPopupsOfType(typeof(T));

    /// <summary>Closes the visible popup of a type silently and drops its requests; the new head is shown when the head went.</summary>
    public static void ClearAllPopupsOfType(Type t)
    {
        if (_popupList.Count == 0) return;
        var popup = _instance?.Cached(t);
        if (popup == null || !popup.IsVisible()) return;
        bool headRemoved = false;
        for (var node = _popupList.First; node != null;)
        {
            var next = node.Next;
            if (node.Value.task.Type == t)
            {
                popup.HideSilently(null);
                headRemoved |= node == _popupList.First;
                _popupList.Remove(node);
            }
            node = next;
        }
        if (headRemoved && _popupList.Count > 0)
        {
            var head = _popupList.First.Value;
            Get(head.type)?.ShowNow(head.task);
        }
    }

    /// <summary>
    /// Withdraws the requests of a type that wait off screen (the one on screen stays), running their completions:
    /// what a flow asked for and no longer needs does not come up later.
    /// </summary>
    public static void WithdrawWaiting<T>() where T : BasePopup
    {
        var visible = _instance?.Cached(typeof(T))?.IsVisible() ?? false;
        var withdrawn = new List<PopupTask>();
        for (var node = _popupList.First; node != null;)
        {
            var next = node.Next;
            if (node.Value.type == typeof(T) && !(visible && node == _popupList.First))
            {
                withdrawn.Add(node.Value.task);
                _popupList.Remove(node);
            }
            node = next;
        }
        foreach (var task in withdrawn)
            foreach (var a in task.CompletionActions.ToArray()) a?.Invoke();
    }

    /// <summary>Removes the head request when it belongs to the popup's type.</summary>
    public static void RemoveMeFromTop(BasePopup me)
    {
        if (me != null && _popupList.Count > 0 && _popupList.First.Value.type == me.GetType()) _popupList.RemoveFirst();
    }

    /// <summary>Adds a popup to the ones whose slide is polled every frame.</summary>
    public static void SetLastShown(BasePopup basePopup)
    {
        var list = instance._lastShown;
        if (!list.Contains(basePopup)) list.Add(basePopup);
    }

    /// <summary>The queued requests from the head, for inspection.</summary>
    public static IReadOnlyList<PopupTask> Queue => _popupList.Select(e => e.task).ToList();

    static void Reset()
    {
        _popupList.Clear();
        _droppedWhileLeaving.Clear();
        _leaving = false;
        registry.Clear();
        _instance = null;
    }
}
