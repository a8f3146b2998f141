/*
 * Takes components from Awake to OnDestroy and runs the frame's callback stages over them.
 * Activating a tree awakens and enables its components and queues those not yet started;
 * RunPendingStarts must then call Start before a stage will call them. The stages walk lists
 * flattened from the loaded scenes, rebuilt when the version count has moved, so a structural
 * change has to be followed by Changed. Destruction is queued by DestroyLater and carried out by
 * ApplyDestroys. The queues and lists are shared static state without a lock, so calls belong on
 * one thread.
 */
using System.Buffers;
using System.Reflection;

namespace Rolvex.Engine;

/// <summary>Component life cycle and the scene-ordered lists the frame loop walks.</summary>
internal static class SceneGraph
{
    static int nextId;
    [ProcessWide("a change count that only grows, so that a list cached against an earlier session's count never passes for current")]
    static int version;
    static readonly List<Component> pendingStart = new();
    // the same components as a set, so that a large tree enabled at once queues in linear time
    static readonly HashSet<Component> pendingStartSet = new(ReferenceEqualityComparer.Instance);
    static readonly List<GameObject> destroyObjects = new();
    static readonly List<Component> destroyComponents = new();
    [ProcessWide("which callbacks each component type overrides, read by reflection: a type does not change")]
    static readonly Dictionary<Type, Callbacks> callbackCache = new();

    [Flags]
    internal enum Callbacks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    internal static int NextId() => ++nextId;
    internal static void Changed() => version++;
    internal static int Version => version;

    internal static Callbacks CallbacksOf(Type t)
    {
        if (callbackCache.TryGetValue(t, out var cb)) return cb;
        cb = Callbacks.None;
        if (Overrides(t, nameof(Component.Update))) cb |= Callbacks.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) cb |= Callbacks.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) cb |= Callbacks.LateUpdate;
        callbackCache[t] = cb;
        return cb;
    }

    /// <summary>
    /// Compares where the method found is declared with where it was first introduced. An override
    /// in the type or in a class between it and Component makes the two differ; an inherited empty
    /// callback, or one hidden with "new", does not. The empty parameter list keeps overloads from
    /// making the lookup ambiguous.
    /// </summary>
    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    /// <summary>
    /// An exception is logged and goes no further, so the rest of a tree or batch still gets its
    /// calls. Callers set their flags before calling, so a callback that threw is not tried again.
    /// </summary>
    static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    /// <summary>Awake (once) and OnEnable for a component whose object became active.</summary>
    internal static void Awaken(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that activates its own object again cannot run
            // twice.
            c.awoken = true;
            Guard(c, x => x.Awake());
            // Awake may have destroyed the component or switched its object off; OnEnable then
            // waits for a later activation.
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        TryEnable(c);
    }

    internal static void TryEnable(Component c)
    {
        if (c.destroyed || c.enabledCalled || !c.Enabled || !c.GameObject.ActiveInHierarchy) return;
        // Awaken comes back here once the flag is set, so the detour is taken only once.
        if (!c.awoken) { Awaken(c); return; }
        c.enabledCalled = true;
        Guard(c, x => x.OnEnable());
        if (!c.started && pendingStartSet.Add(c)) pendingStart.Add(c);
    }

    /// <summary>
    /// Pairs each OnDisable with an earlier OnEnable. A component still waiting for Start stays
    /// queued and is sorted out by RunPendingStarts.
    /// </summary>
    internal static void TryDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c, x => x.OnDisable());
    }

    /// <summary>
    /// Parents come before children, and an object switched off itself cuts off its whole branch.
    /// The lists are copied because callbacks may add or remove components and children.
    /// </summary>
    internal static void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray()) Awaken(c);
        foreach (var child in go.Transform.Children.ToArray()) ActivateTree(child.GameObject);
    }

    /// <summary>
    /// Must run while the object's own ActiveSelf is still true, otherwise it returns at once and
    /// no OnDisable is called.
    /// </summary>
    internal static void DeactivateTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.Components.ToArray()) TryDisable(c);
        Coroutines.StopAllOn(go);
        foreach (var child in go.Transform.Children.ToArray()) DeactivateTree(child.GameObject);
    }

    /// <summary>Calls Start on every component that became enabled since the last call.</summary>
    internal static void RunPendingStarts()
    {
        // Start may enable further components; they form a new batch and start within this same
        // call.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            pendingStartSet.Clear();
            foreach (var c in batch)
            {
                // A component skipped because it is disabled is not lost: it is still unstarted,
                // so the next TryEnable queues it again.
                if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
                c.started = true;
                Guard(c, x => x.Start());
            }
        }
    }

    // --- stage lists, rebuilt only when the scene structure changed ---
    static int listVersion = -1;
    static readonly List<Component> updateList = new(), fixedList = new(), lateList = new(), allList = new();

    static void RebuildLists()
    {
        if (listVersion == version) return;
        updateList.Clear(); fixedList.Clear(); lateList.Clear(); allList.Clear();
        foreach (var scene in SceneManager.LoadedScenesInOrder())
            foreach (var root in scene.Roots)
                Walk(root);
        listVersion = version;
    }

    /// <summary>
    /// Disabled components are listed too, since RunStage checks the flags at call time; toggling
    /// one needs no rebuild.
    /// </summary>
    static void Walk(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.Components)
        {
            if (c.destroyed) continue;
            allList.Add(c);
            var cb = CallbacksOf(c.GetType());
            if ((cb & Callbacks.Update) != 0) updateList.Add(c);
            if ((cb & Callbacks.FixedUpdate) != 0) fixedList.Add(c);
            if ((cb & Callbacks.LateUpdate) != 0) lateList.Add(c);
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject);
    }

    /// <summary>Calls every live component of a stage list on a snapshot of its own, so a stage run from inside a callback (a broadcast) leaves the outer one whole.</summary>
    static void RunStage(List<Component> source, Action<Component> call)
    {
        RebuildLists();
        // The rented array may be longer than asked for, so the count bounds the loop and the
        // clearing.
        int n = source.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        source.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                // Checked just before each call, because an earlier callback in the stage may have
                // disabled or destroyed this component.
                if (!c.started || !c.enabledCalled || c.destroyed || DestroyRequested(c.GameObject)) continue;
                try { call(c); }
                catch (Exception e) { Log.Error($"{c}: {e}"); }
            }
        }
        finally
        {
            // Without this the shared pool would keep destroyed components reachable.
            Array.Clear(snapshot, 0, n);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>The object or one of its ancestors is to be destroyed at the end of the frame.</summary>
    static bool DestroyRequested(GameObject go)
    {
        if (destroyObjects.Count == 0) return false;
        // Only the object asked for carries the mark, so a grandchild finds it two steps up.
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.DestroyPending) return true;
        return false;
    }

    internal static void RunFixedUpdate() => RunStage(fixedList, c => c.FixedUpdate());
    internal static void RunUpdate() => RunStage(updateList, c => c.Update());
    internal static void RunLateUpdate() => RunStage(lateList, c => c.LateUpdate());

    /// <summary>Every live, enabled component in scene order (for broadcast callbacks).</summary>
    internal static void Broadcast(Action<Component> call) => RunStage(allList, call);

    // --- destruction ---
    internal static void DestroyLater(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        destroyObjects.Add(go);
    }

    internal static void DestroyLater(Component c)
    {
        if (c.destroyed || destroyComponents.Contains(c)) return;
        destroyComponents.Add(c);
    }

    /// <summary>Applies the destructions requested during the frame (those requested while applying them too).</summary>
    internal static void ApplyDestroys()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var comps = destroyComponents.ToArray();
            // Emptied before the callbacks run, so requests made in OnDestroy land in a fresh list
            // and are handled by the next pass.
            destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = destroyObjects.ToArray();
            destroyObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        // Comes before the destroyed flag, so OnDisable still sees a live component; OnDestroy
        // follows only if Awake was called.
        TryDisable(c);
        c.destroyed = true;
        Coroutines.StopAll(c);
        if (c.awoken) Guard(c, x => x.OnDestroy());
        c.GameObject.RemoveComponentInternal(c);
        Changed();
    }

    internal static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // disable the whole tree first, then destroy depth first
        if (go.ActiveInHierarchy) DeactivateTree(go);
        var parent = go.Transform.Parent;
        DestroyTree(go);
        if (parent != null) go.Transform.DetachForDestroy();
        else go.Scene?.RemoveRoot(go);
        Changed();
    }

    static void DestroyTree(GameObject go)
    {
        // Marked before any OnDestroy runs, so a callback that destroys this object again returns
        // early in DestroyNow.
        go.MarkDestroyed();
        foreach (var c in go.Components.ToArray())
        {
            c.destroyed = true;
            Coroutines.StopAll(c);
            if (c.awoken) Guard(c, x => x.OnDestroy());
        }
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
    }

    /// <summary>
    /// Forgets queued work without calling any callback. The version moves on instead of returning
    /// to zero, while ids start again from 1.
    /// </summary>
    internal static void Reset()
    {
        pendingStart.Clear(); pendingStartSet.Clear(); destroyObjects.Clear(); destroyComponents.Clear();
        updateList.Clear(); fixedList.Clear(); lateList.Clear(); allList.Clear();
        listVersion = -1; version++;
        nextId = 0;
    }
}
