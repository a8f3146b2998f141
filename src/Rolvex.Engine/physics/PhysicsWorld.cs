/*
 * Ties the scene's rigidbodies and colliders to the physics library's bodies and shapes.
 * AddRigidbody makes a body at once, while AddCollider queues the collider; FlushPending, which
 * Simulate calls before it reads poses, finds a body for it, and Attach has RefreshCollider build
 * the shape. Detach undoes that. Contacts come back from the library as pairs of ids, which
 * OwnerOf turns into colliders through shapeOwners and meshRanges. When an id loses its owner
 * ownersVersion must go up, because the contact pass keeps looked-up owners between steps. After
 * ResetAll the disposed flag makes calls from components that still hold the old world return
 * early.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>
/// The simulated world: one physics-library world, stepped single-threaded in its deterministic solve mode, the bodies and colliders of the scene, contact
/// and trigger bookkeeping. It is created when the first physics component is enabled and registers itself as the
/// frame loop's physics stepper; an engine reset drops it.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Null until Current is first read, and again after ResetAll.
    /// </summary>
    static PhysicsWorld current;
    static readonly Stepper stepper = new();

    // the world is dropped on every engine reset, whoever holds the loop's stepper slot
    static PhysicsWorld() => EngineLoop.Resetting += ResetAll;

    readonly World world;
    /// <summary>
    /// The shared record of mesh colliders that have no rigidbody above them. It has neither owner
    /// nor transform and isn't in bodies, so SyncIn refreshes its colliders in a loop of their own.
    /// </summary>
    readonly BodyRecord staticMeshes;
    readonly List<BodyRecord> bodies = new();
    /// <summary>
    /// Colliders that still need a body: newly added ones and those whose rigidbody was removed.
    /// FlushPending empties it.
    /// </summary>
    readonly List<Collider> pending = new();
    /// <summary>
    /// Owners by library shape id. Mesh triangles aren't in here; their ids are found in
    /// meshRanges.
    /// </summary>
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>Counts the shapes and meshes that gave up their ids (<see cref="OwnerOf"/> finds no owner for them since).</summary>
    int ownersVersion;
    /// <summary>The placed meshes' triangle ids, in the order of their first ids.</summary>
    readonly List<MeshRange> meshRanges = new();
    /// <summary>
    /// Index of the range that answered the last search in OwnerOf; -1 before the first one.
    /// </summary>
    int lastRange = -1;

    /// <summary>
    /// The ids from First up to but not including End: First 10 and End 14 hold 10 to 13.
    /// </summary>
    readonly record struct MeshRange(ulong First, ulong End, MeshCollider Mesh)
    {
        public bool Holds(ulong id) => id >= First && id < End;
    }
    readonly PairTracker solids = new(), triggers = new();
    readonly ContactGenerator generator;
    readonly PairSlots pairSlots;
    /// <summary>
    /// One delegate shared by the colliders' LayerChanged subscriptions, so subscribing and
    /// unsubscribing create none.
    /// </summary>
    readonly Action<GameObject> layerChanged;
    /// <summary>
    /// serial numbers the colliders in the order they are added; steps picks the steps on which
    /// KeepTreeUp lets the tree regroup.
    /// </summary>
    int serial, steps;
    /// <summary>
    /// busy is set while Simulate runs and makes a nested call return with an error, so a callback
    /// can't step the world again.
    /// </summary>
    bool busy, disposed;

    PhysicsWorld()
    {
        // the deterministic solve order makes a seeded race repeat in every process
        world = new World { AllowDeactivation = true, SubstepCount = 1, EnableAuxiliaryContactPoints = false, SolveMode = SolveMode.Deterministic };
        // the library's own filter (shapes of one body never pair) for our shapes only
        world.DynamicTree.Filter = static (a, b) => a is ColliderShape x && b is ColliderShape y && x.RigidBody != y.RigidBody;
        world.BroadPhaseFilter = new LayerFilter();
        world.NarrowPhaseFilter = new ContactFilter(triggers, solids);
        staticMeshes = new BodyRecord(world.NullBody, null, null);
        generator = new ContactGenerator(this);
        pairSlots = new PairSlots(world.DynamicTree);
        layerChanged = OnLayerChanged;
    }

    /// <summary>The world of the running engine, created on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            // An isolated world goes first: while it is set, no shared world is created and the
            // loop's stepper slot is left alone.
            if (isolated != null) return isolated;
            current ??= new PhysicsWorld();
            // Fills the slot only if it is empty, so a stepper that is already there stays.
            EngineLoop.Physics ??= stepper;
            return current;
        }
    }

    /// <summary>
    /// Asks without creating a world, unlike Current, and takes no account of an isolated one.
    /// </summary>
    internal static bool Exists => current != null;

    internal World Jitter => world;
    internal DynamicTree Tree => world.DynamicTree;
    internal BodyRecord StaticMeshes => staticMeshes;
    internal IReadOnlyList<BodyRecord> Bodies => bodies;
    internal PairTracker Solids => solids;
    internal ContactGenerator Contacts => generator;
    internal PairSlots PairSlots => pairSlots;
    internal int BodyCount => bodies.Count;

    /// <summary>Drops the world and every physics setting (engine reset).</summary>
    internal static void ResetAll()
    {
        if (current != null)
        {
            // Set before the library world is disposed: components may still hold this object and
            // call into it, and their calls must stop at this flag.
            current.disposed = true;
            current.world.Dispose();
            current = null;
        }
        // The cache and the settings are reset even if no world was ever created.
        MeshGeometry.ClearCache();
        Physics.ResetSettings();
        LayerMask.Reset();
    }

    /// <summary>
    /// Holds no world itself, so the single instance outlives resets: each step goes to whatever
    /// Current returns, which creates a new world if need be.
    /// </summary>
    sealed class Stepper : IPhysicsStepper
    {
        public void OnFixedStep(float dt) { if (Physics.AutoSimulation) Current.Simulate(dt); }
        public void Reset() => ResetAll();
    }

    // ---------------------------------------------------------------- registration

    internal void AddRigidbody(Rigidbody rb)
    {
        // A rigidbody that has a record is registered already; a second call changes nothing.
        if (disposed || rb.Record != null) return;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var rec = new BodyRecord(body, rb, t) { Version = t.Version };
        // Leads from a library body back to its record; Wake uses it to reach the Rigidbody.
        body.Tag = rec;
        rb.Record = rec;
        rb.World = this;
        bodies.Add(rec);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        ApplySleepSettings(body);
        // Takes over colliders added before their rigidbody, whether still pending or already on a
        // static body, which Attach then removes. NearestBody can find rec because rb.World and
        // rb.Record are set above; a collider under a nearer registered rigidbody stays with that
        // one.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
            if (c.World == this && NearestBody(c) == rec) Attach(c, rec);
        // RebuildShape updates the mass for each shape it builds; this call covers a body that got
        // none.
        UpdateMass(rec);
        if (!rb.IsKinematic)
        {
            // Gives back the speed that RemoveRigidbody stored, so a body that is taken out and
            // put back goes on moving. A kinematic body starts at rest.
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var rec = rb.Record;
        // Cleared before the early return, so that a rigidbody of a disposed world can register
        // with the next one; AddRigidbody refuses one that still has a record.
        rb.World = null;
        rb.Record = null;
        if (disposed || rec == null) return;
        rb.StoredVelocity = rec.Body.Velocity.ToN();
        rb.StoredAngularVelocity = rec.Body.AngularVelocity.ToN();
        // Loops over a copy, because Detach removes the collider from rec.Colliders.
        foreach (var c in rec.Colliders.ToArray())
        {
            Detach(c);
            pending.Add(c); // re-homed (static or under another body) before the next step or query
        }
        // Must come before the removal, while the body's connections can still be read. Without
        // it, sleeping bodies that rested on this one would stay asleep in place.
        WakeTouching(rec.Body);
        world.Remove(rec.Body);
        bodies.Remove(rec);
    }

    internal void AddCollider(Collider c)
    {
        // Only queues the collider. If its rigidbody is added before the next flush, AddRigidbody
        // attaches it directly and no static body is made just to be thrown away.
        if (disposed || c.World == this) return;
        c.World = this;
        // The first collider gets 1; one that is removed and added again gets a new, higher
        // number.
        c.Serial = ++serial;
        c.GameObject.LayerChanged += layerChanged;
        pending.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        // The library world is gone, so there is nothing to detach from; dropping the references
        // is enough.
        if (disposed) { c.Record = null; c.Shape = null; return; }
        c.GameObject.LayerChanged -= layerChanged;
        // The collider may have been queued and never flushed.
        pending.Remove(c);
        Detach(c);
        // Both trackers are asked, since a collider's pairs may be in either.
        solids.Remove(c);
        triggers.Remove(c);
    }

    /// <summary>Gives every newly enabled or orphaned collider its body.</summary>
    internal void FlushPending()
    {
        if (pending.Count == 0) return;
        // The batch is taken and the list cleared first, so a collider queued during the loop
        // waits for the next flush.
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var c in batch)
        {
            // Since it was queued, a collider may have left this world, been attached by
            // AddRigidbody or been destroyed.
            if (c.World != this || c.Record != null || c.IsDestroyed) continue;
            var owner = NearestBody(c);
            if (owner != null) { Attach(c, owner); UpdateMass(owner); continue; }
            if (c is MeshCollider) { Attach(c, staticMeshes); continue; }
            // Another collider without a rigidbody gets a static body of its own, never shared.
            // Detach relies on this: it removes the whole body along with the shape when the
            // record has no owner.
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            var rec = new BodyRecord(body, null, c.Transform) { Version = c.Transform.Version };
            body.Tag = rec;
            bodies.Add(rec);
            Attach(c, rec);
        }
    }

    /// <summary>
    /// Walks from the collider's own transform up through its parents. A rigidbody not registered
    /// in this world is passed over, so when one is removed its colliders go to the next registered
    /// one above, or become static if there is none.
    /// </summary>
    BodyRecord NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this && rb.Record != null) return rb.Record;
        }
        return null;
    }

    void Attach(Collider c, BodyRecord rec)
    {
        // A collider belongs to one record at a time, so it leaves the old one first.
        if (c.Record != null) Detach(c);
        c.Record = rec;
        rec.Colliders.Add(c);
        // Moves of watched transforms are counted in Transform.WatchedMoves. SyncIn compares that
        // count and skips the loop over the static meshes while it stands still.
        c.Transform.Watched = rec == staticMeshes;
        if (c is MeshCollider m && m.IsTrigger)
            Log.Warning($"Mesh collider on '{c.GameObject.Name}' is a trigger: mesh triggers report nothing");
        // Forced, because the new record needs a shape even if the relative pose and scale are the
        // same as before.
        RefreshCollider(c, true);
    }

    void Detach(Collider c)
    {
        var rec = c.Record;
        if (rec == null) return;
        rec.Colliders.Remove(c);
        c.Record = null;
        if (c is MeshCollider m) RemoveMesh(m);
        else if (c.Shape != null)
        {
            // Finds the sleeping contacts by the shape's id, so it has to run before the shape is
            // removed.
            WakeTouchingShape(c.Shape.ShapeId);
            shapeOwners.Remove(c.Shape.ShapeId);
            ownersVersion++;
            if (rec.Owner == null)
            {
                // A record without an owner holds just this one collider, so the body goes with
                // it.
                world.Remove(rec.Body);
                bodies.Remove(rec);
            }
            else
            {
                // Preserve leaves the mass as it was; UpdateMass then works it out from the shapes
                // that remain.
                rec.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                UpdateMass(rec);
            }
            c.Shape = null;
        }
        // NaN is unequal to every scale, so the next RefreshCollider is bound to see the collider
        // as rescaled and rebuild it.
        c.SyncScale = new Vector3(float.NaN);
    }

    // ---------------------------------------------------------------- collider shapes and poses

    /// <summary>Re-reads a collider's pose relative to its body and its scale; rebuilds what changed.</summary>
    void RefreshCollider(Collider c, bool force)
    {
        var rec = c.Record;
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector3 relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        // Without a record transform (static meshes), or when the collider sits on the body's own
        // transform, the relative pose stays zero. Otherwise the offset is turned into the body's
        // frame: for a body at (5, 0, 0) turned 90 degrees about Y, a child at (5, 0, 1) gets (-1,
        // 0, 0).
        if (rec.Transform != null && rec.Transform != t)
        {
            var inv = Quaternion.Inverse(rec.Transform.Rotation);
            relPos = Vector3.Transform(t.Position - rec.Transform.Position, inv);
            relRot = Quaternion.Normalize(inv * t.Rotation);
        }
        bool moved = relPos != c.RelPosition || relRot != c.RelRotation;
        bool rescaled = scale != c.SyncScale;
        c.RelPosition = relPos;
        c.RelRotation = relRot;
        c.SyncScale = scale;
        c.SyncVersion = t.Version;
        if (c is MeshCollider m) RefreshMesh(m, force || rescaled || m.SourceChanged);
        else if (force || moved || rescaled || c.Shape == null) RebuildShape(c);
        // A body has one friction and one bounciness, so one collider's new material means
        // choosing again for the whole record.
        if (c.MaterialSeen != c.Material || c.MaterialVersion != c.Material.Version) ApplyMaterial(rec);
    }

    void RebuildShape(Collider c)
    {
        var rec = c.Record;
        if (c.Shape != null)
        {
            // The new shape comes with its own id. The old id is dropped and ownersVersion raised,
            // so that the contact pass's table doesn't go on giving this collider for it.
            shapeOwners.Remove(c.Shape.ShapeId);
            ownersVersion++;
            rec.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        var scale = c.SyncScale;
        var inner = c.CreateBaseShape(scale);
        // The local centre is scaled, then turned, then moved: centre (0, 1, 0) at scale 2 with
        // relative position (3, 0, 0) and no turn gives (3, 2, 0).
        var translation = c.RelPosition + Vector3.Transform(c.LocalCenter * scale, c.RelRotation);
        var rotation = Quaternion.Normalize(c.RelRotation * c.AxisRotation);
        var shape = new ColliderShape(c, inner, translation.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // A body without a rigidbody is static, so its proxy is made inactive straight away.
        if (rec.Owner == null) world.DynamicTree.DeactivateProxy(shape);
        shapeOwners[shape.ShapeId] = c;
        c.Shape = shape;
        c.ShapeOffset = translation;
        // The shape was added with Preserve, so the body's mass and inertia don't count it until
        // now.
        if (rec.Owner != null) UpdateMass(rec);
    }

    internal void ColliderShapeChanged(Collider c)
    {
        // A collider without a record needs nothing here: Attach builds its shape from the current
        // settings later.
        if (disposed || c.Record == null) return;
        // Forgotten before the refresh, so the mesh isn't rebuilt from its old geometry.
        if (c is MeshCollider m) m.ForgetGeometry();
        RefreshCollider(c, true);
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        if (disposed || c.Record == null) return;
        // A collider that becomes a trigger must stop pushing, so its contacts are taken out of
        // the library and the bodies that lose them wake. Both trackers then forget its pairs, and
        // later steps record them afresh under the kind it has now.
        if (c.IsTrigger && c.Shape != null) RemoveArbiters((k1, k2) => k1 == c.Shape.ShapeId || k2 == c.Shape.ShapeId);
        solids.Remove(c);
        triggers.Remove(c);
    }

    void ApplyMaterial(BodyRecord rec)
    {
        // Marks the colliders as seen before a material is chosen; otherwise SyncIn would find
        // them changed again on every step.
        foreach (var c in rec.Colliders)
        {
            c.MaterialSeen = c.Material;
            c.MaterialVersion = c.Material.Version;
        }
        // The null body stands for all the static meshes at once, so no single material is written
        // to it.
        if (rec.Body == world.NullBody) return;
        // The first convex collider decides, or the first of any kind if none is convex.
        var first = rec.Colliders.Find(c => c.IsConvex) ?? (rec.Colliders.Count > 0 ? rec.Colliders[0] : null);
        if (first == null) return;
        rec.Body.Friction = first.Material.Friction;
        rec.Body.Restitution = first.Material.Bounciness;
    }

    // ---------------------------------------------------------------- body settings

    internal void UpdateMass(BodyRecord rec)
    {
        if (disposed || rec?.Owner == null) return;
        // Which shapes the body has also decides its continuous detection, so the two are updated
        // together.
        UpdateContinuous(rec);
        float mass = rec.Owner.Mass;
        try { rec.Body.SetMassInertia(mass); }
        catch (ArgumentException)
        {
            // If the library refuses to work out an inertia from the shapes, the body gets a
            // uniform one: mass 3 gives 3 about each axis.
            var inertia = JSymmetricMatrix.Identity * mass;
            rec.Body.SetMassInertia(in inertia, mass);
        }
    }

    /// <summary>
    /// Spheres get their contacts ahead of time from the mesh contacts; the library's own continuous detection
    /// (which loses bounces) serves continuous bodies with other shapes only.
    /// </summary>
    internal void UpdateContinuous(BodyRecord rec)
    {
        if (disposed || rec?.Owner == null) return;
        // A continuous body with spheres alone leaves this off; a further convex shape of another
        // kind turns it on.
        rec.Body.EnableCcd = rec.Owner.IsContinuous && rec.Colliders.Exists(c => c.IsConvex && c is not SphereCollider);
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        var rec = rb.Record;
        if (disposed || rec == null) return;
        var body = rec.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Speeds, targets and queued forces belong to the old way of moving. If kept, a queued
        // force would act on the first step after the body turns dynamic again.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.HasPositionTarget = rb.HasRotationTarget = false;
        rb.ForceSum = rb.AccelerationSum = rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
        UpdateMass(rec);
        body.SetActivationState(true);
    }

    internal void ApplySleepSettings(RigidBody body)
    {
        // The pair is the angular threshold first, then the linear one.
        body.DeactivationThreshold = (Physics.SleepAngularThreshold, Physics.SleepThreshold);
        body.DeactivationTime = TimeSpan.FromSeconds(Physics.SleepTime);
    }

    internal void ApplySleepSettingsToAll()
    {
        foreach (var rec in bodies) if (rec.Owner != null) ApplySleepSettings(rec.Body);
    }

    /// <summary>Moves a body to its transform's pose at once.</summary>
    internal void Teleport(BodyRecord rec)
    {
        if (disposed || rec == null) return;
        var t = rec.Transform;
        rec.Body.Position = t.Position.ToJ();
        rec.Body.Orientation = t.Rotation.ToJ();
        rec.Version = t.Version;
        // A child collider is refreshed if its transform changed, as its relative pose may have
        // too. One on the body's own transform has a relative pose of zero, so only its scale can
        // matter. SyncVersion is then set in both cases, so that SyncIn doesn't refresh the
        // collider once more.
        foreach (var c in rec.Colliders)
        {
            if (c.Transform != t && c.Transform.Version != c.SyncVersion) RefreshCollider(c, false);
            else if (c.Transform == t && c.Transform.LossyScale != c.SyncScale) RefreshCollider(c, false);
            c.SyncVersion = c.Transform.Version;
            if (c is MeshCollider m) PlaceMesh(m);
        }
    }

    internal void Sleep(Rigidbody rb)
    {
        var rec = rb.Record;
        if (disposed || rec == null) return;
        var body = rec.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // What is still queued would give the body speed in the next SyncIn, and a leftover wake
        // request would make it count as awake.
        rb.ForceSum = rb.AccelerationSum = rb.TorqueSum = rb.AngularAccelerationSum = Vector3.Zero;
        rb.HasPositionTarget = rb.HasRotationTarget = false;
        rb.WakeRequested = false;
        // Stays set until the next SyncIn, since the library puts the body to sleep only as a step
        // begins.
        rb.SleepRequested = true;
        body.SetActivationState(false);
    }

    internal Vector3 InverseInertiaTimes(BodyRecord rec, Vector3 v)
    {
        // Turns a world-space torque into angular acceleration with the library's current
        // world-space inverse inertia: an inverse of 0.5 about Y makes 2 out of a torque of 4.
        ref var data = ref rec.Body.Data;
        return JVector.Transform(v.ToJ(), data.InverseInertiaWorld).ToN();
    }

    // ---------------------------------------------------------------- layers

    void OnLayerChanged(GameObject go)
    {
        if (disposed) return;
        foreach (var c in go.GetComponents<Collider>())
            if (c.World == this && c.Record != null) RemoveIgnoredArbiters(c);
    }

    /// <summary>Drops the contacts that the layer matrix now excludes (all of them, or those of one collider).</summary>
    internal void RemoveIgnoredArbiters(Collider only = null)
    {
        if (disposed) return;
        RemoveArbiters((k1, k2) =>
        {
            var a = OwnerOf(k1);
            var b = OwnerOf(k2);
            // A contact with an id that has no known owner has no layers to compare, so it is
            // kept.
            if (a == null || b == null) return false;
            if (only != null && a != only && b != only) return false;
            return !Physics.LayersCollide(a.Layer, b.Layer);
        });
    }

    // ---------------------------------------------------------------- contacts of the library

    /// <summary>The collider behind a shape or mesh-triangle id of the library, or null.</summary>
    internal Collider OwnerOf(ulong id)
    {
        // Tries the last range found, then the single shapes, then a search of all the ranges. As
        // an unsigned number, a lastRange of -1 is larger than any length, so one comparison
        // rejects it and an index past the end. An index left over from earlier is harmless,
        // because Holds checks the id.
        var ranges = CollectionsMarshal.AsSpan(meshRanges);
        // a step's contacts with one mesh tend to come together
        if ((uint)lastRange < (uint)ranges.Length && ranges[lastRange].Holds(id)) return ranges[lastRange].Mesh;
        if (shapeOwners.TryGetValue(id, out var c)) return c;
        // A binary search, which needs the ranges sorted and not overlapping. With 10 to 14 and 20
        // to 25 (ends excluded), id 21 rejects the first range and hits the second; id 15 falls
        // between them and ends as null.
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            ref readonly var r = ref ranges[mid];
            if (id < r.First) hi = mid - 1;
            else if (id >= r.End) lo = mid + 1;
            else { lastRange = mid; return r.Mesh; }
        }
        return null;
    }

    readonly List<(ulong, ulong)> arbiterScratch = new();

    /// <summary>Removes the contacts whose key pair matches, waking the bodies that lose them.</summary>
    void RemoveArbiters(Func<ulong, ulong, bool> match)
    {
        // Works in two passes: matching keys are collected first, because removing an arbiter
        // changes the contact data being looped over.
        arbiterScratch.Clear();
        foreach (ref var cd in world.RawData.Contacts)
            if (match(cd.Key.Key1, cd.Key.Key2)) arbiterScratch.Add((cd.Key.Key1, cd.Key.Key2));
        foreach (var (k1, k2) in arbiterScratch)
        {
            if (!world.GetArbiter(k1, k2, out var arbiter)) continue;
            // The bodies are read before the removal, as the arbiter shouldn't be used after it.
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            world.Remove(arbiter);
            Wake(b1);
            Wake(b2);
        }
    }

    static void Wake(RigidBody body)
    {
        if (body.MotionType == MotionType.Static || body.IsActive) return;
        body.SetActivationState(true);
        // SyncIn counts a body with this request as awake even where the library doesn't yet show
        // it as active.
        if (body.Tag is BodyRecord { Owner: { } rb }) rb.WakeRequested = true;
    }

    void WakeTouchingShape(ulong shapeId)
    {
        // Looks through the inactive contacts only, since those are the ones between bodies at
        // rest.
        foreach (ref var cd in world.RawData.InactiveContacts)
            if (cd.Key.Key1 == shapeId || cd.Key.Key2 == shapeId)
            {
                WakeHandle(cd.Body1);
                WakeHandle(cd.Body2);
            }
    }

    void WakeTouching(RigidBody body)
    {
        foreach (var other in body.Connections) Wake(other);
    }

    /// <summary>
    /// Goes from the library's raw body data to the record by searching all bodies, so the cheap
    /// tests on the data come first.
    /// </summary>
    void WakeHandle(Jitter2.Unmanaged.JHandle<RigidBodyData> handle)
    {
        ref var data = ref handle.Data;
        if (data.MotionType != MotionType.Dynamic || data.IsActive) return;
        foreach (var rec in bodies)
            if (rec.Owner != null && rec.Body.Handle.Equals(handle)) { Wake(rec.Body); return; }
    }

    /// <summary>Wakes the dynamic bodies whose shapes overlap the box (something moved there).</summary>
    void WakeInBox(in JBoundingBox box)
    {
        proxyScratch.Clear();
        // The tree compares bounding boxes, so a body that is merely near may wake too. Proxies
        // that aren't collider shapes are skipped.
        world.DynamicTree.Query(proxyScratch, in box);
        foreach (var p in proxyScratch)
            if (p is ColliderShape s && s.RigidBody is { } body && body.MotionType == MotionType.Dynamic) Wake(body);
    }

    /// <summary>
    /// Reused between calls to save allocations; its content is good only until the next query
    /// clears it.
    /// </summary>
    readonly List<IDynamicTreeProxy> proxyScratch = new();
}
