using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Contacts closer than this count as touching.</summary>
    internal const float ContactOffset = 0.01f;

    /// <summary>Where the steps' time goes while set (the physics bench sets it); unset, nothing is timed.</summary>
    internal static StepTimes Timing;

    /// <summary>Steps the world by dt and delivers the step's trigger and contact callbacks before returning.</summary>
    internal void Simulate(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        if (busy)
        {
            Log.Error("Physics.Simulate was called from inside a physics step or its callbacks; ignored");
            return;
        }
        busy = true;
        try
        {
            var timing = Timing;
            timing?.Begin();
            generator.CallHelpers();
            FlushPending();
            world.Gravity = Physics.Gravity.ToJ();
            SyncIn(dt);
            timing?.End(StepTimes.Pass.SyncIn);
            generator.Generate(dt);
            timing?.End(StepTimes.Pass.Register);
            // the pairs found since the last step (new bodies, moved proxies) are in
            pairSlots.Trim();
            KeepTreeUp();
            timing?.End(StepTimes.Pass.PairSlots);
            world.Step(dt, false);
            timing?.End(StepTimes.Pass.Library);
            SyncOut();
            timing?.End(StepTimes.Pass.SyncOut);
            CollectContacts();
            timing?.End(StepTimes.Pass.Collect);
            PhysicsCallbacks.Dispatch(triggers, solids);
            timing?.End(StepTimes.Pass.Callbacks);
            timing?.Library(world);
        }
        finally
        {
            generator.ReleaseHelpers();
            busy = false;
        }
    }

    /// <summary>The library's broad phase regroups a few of its proxies on every step this many steps.</summary>
    internal const int TreeUpkeepEvery = 8;

    /// <summary>
    /// The library regroups a few proxies of its broad-phase tree in each step, which costs a small race more than the
    /// rest of its broad phase; every few steps keeps the tree as good for a race's queries. What a step finds never
    /// depends on the tree's shape: the meshes' triangles come in their own tree's order, and the solve order is
    /// the library's deterministic one.
    /// </summary>
    void KeepTreeUp() =>
        world.DynamicTree.AutomaticOptimizationBudget = steps++ % TreeUpkeepEvery == 0 || TreeUpkeepEveryStep ? Jitter2.Collision.DynamicTree.DefaultIncrementalOptimizationBudget : 0;

    /// <summary>Regroups on every step, as the library would (tests compare the two ways).</summary>
    internal bool TreeUpkeepEveryStep;

    /// <summary>Reads moved transforms, applies queued forces, kinematic moves and per-second drag.</summary>
    void SyncIn(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            if (rec.Transform.Version != rec.Version)
            {
                if (rec.Owner is { IsKinematic: true, FollowsTransform: true } follower) Follow(rec, follower);
                else Teleport(rec);
            }
            foreach (var c in CollectionsMarshal.AsSpan(rec.Colliders))
            {
                var material = c.Material;
                if (c.Transform.Version != c.SyncVersion || c.MaterialVersion != material.Version || c.MaterialSeen != material)
                    RefreshCollider(c, false);
            }
            var rb = rec.Owner;
            if (rb == null) continue;
            rec.Awake = rec.Body.IsActive || rb.WakeRequested;
            rb.WakeRequested = false;
            rb.SleepRequested = false; // the library puts the body to sleep as this step begins
            var body = rec.Body;
            if (body.MotionType == MotionType.Dynamic) ApplyQueued(rec, rb, dt);
            else MoveKinematic(rec, rb, dt);
            rec.StepVelocity = body.Velocity.ToN();
        }
        // static meshes seldom move: their transforms count their moves
        if (staticMovesSeen == Transform.WatchedMoves) return;
        staticMovesSeen = Transform.WatchedMoves;
        foreach (var c in staticMeshes.Colliders)
            if (c.Transform.Version != c.SyncVersion) RefreshCollider(c, false);
    }

    int staticMovesSeen = int.MinValue;

    /// <summary>Turns a moved transform into a kinematic move of this step; the body keeps its pose until the step.</summary>
    static void Follow(BodyRecord rec, Rigidbody rb)
    {
        var t = rec.Transform;
        rb.PositionTarget = t.Position;
        rb.RotationTarget = Quaternion.Normalize(t.Rotation);
        rb.HasPositionTarget = rb.HasRotationTarget = true;
        rec.Version = t.Version;
        rb.WakeUp();
    }

    void ApplyQueued(BodyRecord rec, Rigidbody rb, float dt)
    {
        var body = rec.Body;
        if (rb.ForceSum != Vector3.Zero || rb.AccelerationSum != Vector3.Zero)
        {
            body.Velocity = (body.Velocity.ToN() + (rb.ForceSum / rb.Mass + rb.AccelerationSum) * dt).ToJ();
            rb.ForceSum = rb.AccelerationSum = Vector3.Zero;
        }
        if (rb.TorqueSum != Vector3.Zero || rb.AngularAccelerationSum != Vector3.Zero)
        {
            var dw = (InverseInertiaTimes(rec, rb.TorqueSum) + rb.AngularAccelerationSum) * dt;
            body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
            rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
        }
        if (rec.DampingDt != dt || rec.DampingDrag != rb.Drag || rec.DampingAngularDrag != rb.AngularDrag)
        {
            body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            rec.DampingDt = dt;
            rec.DampingDrag = rb.Drag;
            rec.DampingAngularDrag = rb.AngularDrag;
        }
    }

    static void MoveKinematic(BodyRecord rec, Rigidbody rb, float dt)
    {
        var body = rec.Body;
        if (rb.HasPositionTarget)
            body.Velocity = ((rb.PositionTarget - body.Position.ToN()) / dt).ToJ();
        if (rb.HasRotationTarget)
        {
            var q = body.Orientation.ToN();
            var delta = Quaternion.Normalize(rb.RotationTarget * Quaternion.Inverse(q));
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            body.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
        }
    }

    /// <summary>Writes the moved bodies' poses to their transforms and ends kinematic moves.</summary>
    void SyncOut()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            var rb = rec.Owner;
            if (rb == null) continue;
            var body = rec.Body;
            bool moving = rb.HasPositionTarget || rb.HasRotationTarget;
            // the move took one step; the body stops there (its contacts are kept, unlike a teleport)
            if (rb.HasPositionTarget) body.Velocity = JVector.Zero;
            if (rb.HasRotationTarget) body.AngularVelocity = JVector.Zero;
            rb.HasPositionTarget = rb.HasRotationTarget = false;
            if (!body.IsActive && !moving) continue;
            var t = rec.Transform;
            t.SetPose(body.Position.ToN(), body.Orientation.ToN());
            rec.Version = t.Version;
            foreach (var c in CollectionsMarshal.AsSpan(rec.Colliders))
            {
                c.SyncVersion = c.Transform.Version;
                if (c is MeshCollider m) PlaceMesh(m);
            }
        }
    }

    /// <summary>
    /// Completes the step's contact pairs: those found as the step began are recorded already; a pair the library
    /// kept from earlier steps without finding it again counts with its kept points, and sleeping pairs are kept.
    /// </summary>
    void CollectContacts()
    {
        var active = world.RawData.ActiveContacts;
        var inactive = world.RawData.InactiveContacts;
        FitKeyOwners(active.Length + inactive.Length);
        foreach (ref var cd in active)
        {
            ref var k = ref KeyOwnersOf(cd.Key.Key1, cd.Key.Key2);
            var a = k.A;
            var b = k.B;
            if (a == null || b == null || PairOf(ref k) is { Seen: true }) continue;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            bool mesh = a is MeshCollider || b is MeshCollider;
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddPoint(a, b, mesh, in cd.Contact0, p1, p2);
            if ((mask & ContactData.MaskContact1) != 0) AddPoint(a, b, mesh, in cd.Contact1, p1, p2);
            if ((mask & ContactData.MaskContact2) != 0) AddPoint(a, b, mesh, in cd.Contact2, p1, p2);
            if ((mask & ContactData.MaskContact3) != 0) AddPoint(a, b, mesh, in cd.Contact3, p1, p2);
        }
        foreach (ref var cd in inactive)
        {
            ref var k = ref KeyOwnersOf(cd.Key.Key1, cd.Key.Key2);
            if (k.A != null && k.B != null && PairOf(ref k) is { } pair) pair.Kept = true;
        }
        // a trigger pair whose moving side sleeps is still inside
        triggers.KeepWhere(bothAsleep);
    }

    /// <summary>A key pair of the library's contacts, its two colliders (null where a key has none) and their pair.</summary>
    struct KeyOwners
    {
        public ulong Key1, Key2;
        public Collider A, B;
        public PairTracker.Pair Pair;
    }

    /// <summary>
    /// The contact pass's owners of key pairs, kept from step to step as a contact keeps its keys (an open-addressed
    /// table; an empty slot has key 0, which the library never gives). Ids are never given twice, so what a slot
    /// holds stays right until a shape or mesh gives up its ids; the table is emptied then, and once half full.
    /// </summary>
    KeyOwners[] keyOwners = new KeyOwners[64];
    int keyOwnersTaken, keyOwnersVersion;

    /// <summary>Readies the table for count contacts (at most a quarter full), emptied if owners went since.</summary>
    void FitKeyOwners(int count)
    {
        if (4 * count > keyOwners.Length)
        {
            int size = keyOwners.Length;
            while (size < 4 * count) size *= 2;
            keyOwners = new KeyOwners[size];
            keyOwnersTaken = 0;
        }
        else if (keyOwnersVersion != ownersVersion) EmptyKeyOwners();
        keyOwnersVersion = ownersVersion;
    }

    void EmptyKeyOwners()
    {
        Array.Clear(keyOwners);
        keyOwnersTaken = 0;
    }

    ref KeyOwners KeyOwnersOf(ulong key1, ulong key2)
    {
        int mask = keyOwners.Length - 1;
        int i = (int)((((key1 * 0x9E3779B97F4A7C15UL) ^ key2) * 0xC2B2AE3D27D4EB4FUL) >> 32) & mask;
        while (true)
        {
            ref var k = ref keyOwners[i];
            if (k.Key1 == key1 && k.Key2 == key2)
            {
                // a key without an owner may get one later
                if (k.A == null || k.B == null) Resolve(ref k);
                return ref k;
            }
            if (k.Key1 == 0)
            {
                if (2 * ++keyOwnersTaken > keyOwners.Length)
                {
                    EmptyKeyOwners();
                    return ref KeyOwnersOf(key1, key2);
                }
                k.Key1 = key1;
                k.Key2 = key2;
                Resolve(ref k);
                return ref k;
            }
            i = (i + 1) & mask;
        }
    }

    void Resolve(ref KeyOwners k)
    {
        k.A = OwnerOf(k.Key1);
        k.B = OwnerOf(k.Key2);
        k.Pair = null;
    }

    /// <summary>The slot's colliders' pair of touching solids, or null while they have none.</summary>
    PairTracker.Pair PairOf(ref KeyOwners k)
    {
        if (k.Pair == null || k.Pair.Removed) k.Pair = solids.Find(k.A, k.B);
        return k.Pair;
    }

    void AddPoint(Collider a, Collider b, bool mesh, in ContactData.Contact ct, in JVector pos1, in JVector pos2)
    {
        var n = ct.Normal;
        var w1 = pos1 + ct.RelativePosition1;
        var w2 = pos2 + ct.RelativePosition2;
        // contacts are registered with the second shape's point pushed in by the skin
        float separation = JVector.Dot(w2 - w1, n) + ContactGenerator.Skin;
        if (separation > ContactOffset) return;
        var point = mesh ? w1.ToN() : ((w1 + w2) * 0.5f).ToN();
        solids.Touch(a, b, point, n.ToN(), separation);
    }

    static readonly Func<Collider, Collider, bool> bothAsleep = (a, b) => IsAsleep(a) && IsAsleep(b);

    static bool IsAsleep(Collider c)
    {
        var rec = c.Record;
        return rec == null || rec.Owner == null || !rec.Body.IsActive || rec.Body.MotionType == MotionType.Static;
    }

    /// <summary>Velocity of a collider's body at the start of the last step (zero for static colliders).</summary>
    internal static Vector3 StepVelocityOf(Collider c) => c.Record?.Owner != null ? c.Record.StepVelocity : Vector3.Zero;
}
