/*
 * Turns the pair events gathered by two PairTrackers into calls on components. Dispatch handles
 * the trigger events first, then the solid ones, and offers each pair to its collider A and then
 * to B. For each side, Listened makes a quick bit test against a mask kept on the collider; only
 * if it passes does Targets fill the shared static buffer, which Deliver then empties as it calls.
 * The masks start from reflection, done once per type and then remembered on each component.
 */
using System.Numerics;
using System.Reflection;

namespace Rolvex.Engine;

/// <summary>
/// Delivers trigger and contact events to every component (enabled or not) of the collider's object and, when the
/// collider sits below its body, of the body's object. Only types that override a callback are called.
/// </summary>
internal static class PhysicsCallbacks
{
    /// <summary>
    /// Each callback has its own bit, so the set a type overrides fits in one int: overriding
    /// OnTriggerEnter and OnCollisionExit gives 1 | 32 = 33. No set is negative, which leaves
    /// negative values of physicsCallbacks free to mean "not read yet".
    /// </summary>
    [Flags]
    enum Kind
    {
        None = 0,
        TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
        CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
    }

    [ProcessWide("which contact callbacks each component type has, read by reflection: a type does not change")]
    static readonly Dictionary<Type, Kind> cache = new();
    /// <summary>
    /// Grows by doubling when Collect runs out of room. Deliver nulls each slot it reads, so the
    /// buffer does not keep components alive between events.
    /// </summary>
    static Component[] buffer = new Component[16];

    static Kind KindsOf(Type t)
    {
        if (cache.TryGetValue(t, out var k)) return k;
        k = Kind.None;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Component))) k |= Kind.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Component))) k |= Kind.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Component))) k |= Kind.TriggerExit;
        // The collision callbacks take an object where the trigger ones take a Component; the
        // lookup must name the same parameter type or it would not find the method.
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(object))) k |= Kind.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay), typeof(object))) k |= Kind.CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(object))) k |= Kind.CollisionExit;
        cache[t] = k;
        return k;
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { arg });
        // For an override, the base definition sits in a class further up than the method found,
        // so the two declaring types differ. A callback left alone is its own base definition, and
        // so is a method that only hides it with new; neither counts.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    public static void Dispatch(PairTracker triggers, PairTracker solids)
    {
        try
        {
            foreach (var e in triggers.TakeEvents())
            {
                var kind = e.Phase switch { PairTracker.Phase.Enter => Kind.TriggerEnter, PairTracker.Phase.Stay => Kind.TriggerStay, _ => Kind.TriggerExit };
                if (!e.Pair.Removed || e.Phase == PairTracker.Phase.Exit) Trigger(e.Pair.A, e.Pair.B, kind);
                // Removed is read again because the callbacks of A's side have run in between and
                // may have changed it. A removed pair still gets its Exit, but no Enter or Stay.
                if (!e.Pair.Removed || e.Phase == PairTracker.Phase.Exit) Trigger(e.Pair.B, e.Pair.A, kind);
            }
            foreach (var e in solids.TakeEvents())
            {
                var kind = e.Phase switch { PairTracker.Phase.Enter => Kind.CollisionEnter, PairTracker.Phase.Stay => Kind.CollisionStay, _ => Kind.CollisionExit };
                if (!e.Pair.Removed || e.Phase == PairTracker.Phase.Exit) Contact(e.Pair, true, kind);
                if (!e.Pair.Removed || e.Phase == PairTracker.Phase.Exit) Contact(e.Pair, false, kind);
            }
        }
        finally
        {
            // Both trackers close their step even if the delivery above throws; exceptions from
            // the callbacks themselves are already caught in Deliver.
            triggers.EndStep();
            solids.EndStep();
        }
    }

    static readonly Action<Component, Component> triggerEnter = static (c, o) => c.OnTriggerEnter(o);
    static readonly Action<Component, Component> triggerStay = static (c, o) => c.OnTriggerStay(o);
    static readonly Action<Component, Component> triggerExit = static (c, o) => c.OnTriggerExit(o);
    static readonly Action<Component, object> collisionEnter = static (c, o) => c.OnCollisionEnter(o);
    static readonly Action<Component, object> collisionStay = static (c, o) => c.OnCollisionStay(o);
    static readonly Action<Component, object> collisionExit = static (c, o) => c.OnCollisionExit(o);

    static void Trigger(Collider self, Collider other, Kind kind)
    {
        if (!Listened(self, kind)) return;
        int n = Targets(self, kind);
        var call = kind == Kind.TriggerEnter ? triggerEnter : kind == Kind.TriggerStay ? triggerStay : triggerExit;
        Deliver(n, other, call);
    }

    static void Contact(PairTracker.Pair pair, bool sideA, Kind kind)
    {
        var self = sideA ? pair.A : pair.B;
        var other = sideA ? pair.B : pair.A;
        if (!Listened(self, kind)) return;
        int n = Targets(self, kind);
        // Can be zero although Listened agreed, since its mask also counts destroyed components,
        // which Collect leaves out. Returning here saves building the contact points for nobody.
        if (n == 0) return;
        var points = kind == Kind.CollisionExit ? Array.Empty<ContactPoint>() : new ContactPoint[pair.Points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var (point, normal, separation) = pair.Points[i];
            // The stored normal is turned round for A, so the two sides see opposite directions: a
            // stored (0, 1, 0) reaches B as it is and A as (0, -1, 0).
            points[i] = new ContactPoint(point, sideA ? -normal : normal, separation, self, other);
        }
        // Velocity of the other as seen from self: other at (0, 0, 1) and self at (0, 0, 3) give
        // (0, 0, -2), and the other side gets the opposite.
        var relative = PhysicsWorld.StepVelocityOf(other) - PhysicsWorld.StepVelocityOf(self);
        var call = kind == Kind.CollisionEnter ? collisionEnter : kind == Kind.CollisionStay ? collisionStay : collisionExit;
        Deliver<object>(n, new Collision(self, other, relative, points), call);
    }

    /// <summary>Calls the first n buffered components, each guarded so that one failing does not stop the others.</summary>
    static void Deliver<T>(int n, T argument, Action<Component, T> call)
    {
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null;
            // A callback called earlier in this loop may have destroyed this component after it
            // was collected.
            if (c.IsDestroyed) continue;
            try { call(c, argument); }
            catch (Exception ex) { Log.Error($"{c}: {ex}"); }
        }
    }

    /// <summary>
    /// Whether a component of the collider's object or of its body's object may take the callback: the types'
    /// callbacks of both objects, kept on the collider until the scene changes (a component added, removed or
    /// destroyed, an object made) or the collider is given another body.
    /// </summary>
    static bool Listened(Collider self, Kind kind)
    {
        var rb = self.AttachedRigidbody;
        int version = SceneGraph.Version;
        if (self.ListenedVersion != version || self.ListenedBody != rb)
        {
            var go = self.GameObject;
            int kinds = go == null ? 0 : KindsOn(go);
            if (rb != null && rb.GameObject != go) kinds |= KindsOn(rb.GameObject);
            // The bits of all the callbacks are kept, not just the one asked for, so events of
            // other kinds reuse them until the version or the body changes.
            self.ListenedKinds = kinds;
            self.ListenedVersion = version;
            self.ListenedBody = rb;
        }
        return (self.ListenedKinds & (int)kind) != 0;
    }

    static int KindsOn(GameObject go)
    {
        int kinds = 0;
        foreach (var c in go.ComponentSpan)
        {
            if (c.physicsCallbacks < 0) c.physicsCallbacks = (int)KindsOf(c.GetType());
            kinds |= c.physicsCallbacks;
        }
        return kinds;
    }

    /// <summary>Fills the buffer with the listening components of the collider's object and of its body's object.</summary>
    static int Targets(Collider self, Kind kind)
    {
        int n = 0;
        var go = self.GameObject;
        if (go == null || go.IsDestroyed) return 0;
        n = Collect(go, kind, n);
        var rb = self.AttachedRigidbody;
        // When the body sits on the collider's own object, that object has been collected already;
        // a second pass would call its components twice.
        if (rb != null && rb.GameObject != go && !rb.GameObject.IsDestroyed) n = Collect(rb.GameObject, kind, n);
        return n;
    }

    static int Collect(GameObject go, Kind kind, int n)
    {
        foreach (var c in go.ComponentSpan)
        {
            if (c.physicsCallbacks < 0) c.physicsCallbacks = (int)KindsOf(c.GetType());
            if (c.IsDestroyed || (c.physicsCallbacks & (int)kind) == 0) continue;
            // Resizing copies the entries already there, so what the collider's object added
            // survives while the body's object is appended: at n = 16 a 16-slot buffer becomes 32.
            if (n == buffer.Length) Array.Resize(ref buffer, n * 2);
            buffer[n++] = c;
        }
        return n;
    }
}
