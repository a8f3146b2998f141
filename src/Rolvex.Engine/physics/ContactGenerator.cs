using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>
/// Contacts found before each step and handed to the library's solver: those between moving convex colliders and
/// the triangle meshes, and those of fast spheres ahead of time. Spheres (marbles) take an exact path: closest points
/// on the triangles, contacts on shared edges dropped when the neighbour's face carries them, edges of one mesh lying
/// flush on a face of another dropped too (no bumps at joints), and, for continuous bodies, a contact ahead of time
/// with a triangle or a convex shape when the step would otherwise sink the sphere deeper than a quarter of its
/// radius (no tunnelling). A contact ahead of time lies where the sphere's path meets the triangle or shape, with the
/// normal there (the face's where the triangle is met first on an edge its neighbour carries: the sphere runs on into
/// its plane), and none is made when the path passes it by; a sphere sunk past its centre into a face is held by the
/// face and pushed out to its front; a bouncy contact ahead of time only stops the sphere on the
/// surface, and its bounce is given in the next step, once the sphere touches. Other shapes use the generic convex
/// test and contact manifold per triangle.
/// </summary>
internal sealed class ContactGenerator
{
    /// <summary>The sphere point is registered this much deeper, so a resting marble sits on (not in) the surface.</summary>
    internal const float Skin = ContactData.Contact.AllowedPenetration * 0.5f;
    const float Pad = 0.02f;
    const float FlushTolerance = 0.002f;
    /// <summary>A convex shape's contact normal this close to the face normal is taken as it is.</summary>
    const float FaceAligned = 0.999f;
    /// <summary>The library holds a contact ahead of time nearer than this as touching (it stops the body there).</summary>
    const float SpeculativeSlop = 0.02f;

    struct Candidate
    {
        public MeshCollider Mesh;
        public int Triangle;
        public Vector3 Point, Normal, FaceNormal, FacePoint;
        public float Gap, Approach;
        public bool OnFace, Boundary, Dropped;
    }

    /// <summary>Where a fast sphere's path meets a convex shape in this step, deep enough to need a contact ahead of time.</summary>
    struct ConvexHit
    {
        public ColliderShape Other;
        public Vector3 OnSphere, OnOther, Toward;
        public float Gap, Approach;
    }

    /// <summary>
    /// One sphere collider's share of a step: the contacts found for it from the state the step began with. The
    /// finding reads that state only, so spheres are gathered on several cores; with helpers, a sphere whose
    /// registration touches nothing but its own mesh arbiters is registered there as it is gathered, and the rest one
    /// after another in body order, as are the touches the spheres report: a seeded run stays the same whatever the
    /// number of cores.
    /// </summary>
    sealed class SphereWork
    {
        public BodyRecord Rec;
        public SphereCollider S;
        public Vector3 Centre, Velocity;
        /// <summary>Another sphere of the step is on the same body.</summary>
        public bool SharesBody;
        /// <summary>Where the registration in the gathering call stopped: the candidates before it are registered (their
        /// touches still to report), the rest left to the stepping thread; -1 when the sphere was left to it whole.</summary>
        public int Registered;
        public LastArbiter Last;
        public readonly List<IDynamicTreeProxy> Proxies = new();
        public readonly List<int> Triangles = new();
        public readonly List<Candidate> Candidates = new();
        public readonly List<ConvexHit> Convex = new();
    }

    /// <summary>From this many spheres on, their contacts are gathered on several cores.</summary>
    const int ParallelFrom = 24;
    /// <summary>Spheres per helping thread at least.</summary>
    const int PerHelper = 8;

    readonly PhysicsWorld owner;
    readonly List<IDynamicTreeProxy> proxies = new();
    readonly List<int> triangles = new();
    readonly List<SphereWork> work = new();
    int sphereCount;

    /// <summary>Gathers on the stepping thread alone, whatever the number of spheres (tests compare the two ways).</summary>
    internal bool OneThread;

    /// <summary>Gathers with helpers wherever there are spheres enough, whatever the timing says (tests compare the two ways).</summary>
    internal bool AlwaysShared;

    /// <summary>Spheres whose contacts, some or all, were registered in the gathering call, over the world's steps.</summary>
    internal long RegisteredEarly;

    /// <summary>The other way than the faster one is tried once every this many steps and more, as the machine's load
    /// changes: two steps of it, the first untimed.</summary>
    const int TrialEvery = 16;
    /// <summary>Time per sphere of gathering and registering alone and with helpers, a running mean weighted a quarter to the newest
    /// step (0 before the first): helpers are used only
    /// where they gain, which a busy machine may not give. It decides who gathers, never what is found.</summary>
    double aloneCost, sharedCost;
    int untilTrial;
    bool trialShared, lastShared;

    /// <summary>Helpers the last step's spheres called for (0: it gathered alone whatever the machine).</summary>
    int lastHelpers;
    /// <summary>This step gathers with helpers; its call to the crew, null when it has none, and what waking it cost.</summary>
    bool sharing;
    GatherCrew.Call call;
    long callTicks;
    /// <summary>When the last step that may call helpers began, and the time from the one before it.</summary>
    long lastBegin, period;
    float gatherDt;
    readonly Action<int> gatherOne;

    public ContactGenerator(PhysicsWorld owner)
    {
        this.owner = owner;
        gatherOne = i =>
        {
            var w = work[i];
            Gather(w, gatherDt);
            RegisterOnHelper(w, gatherDt);
        };
    }

    /// <summary>
    /// Wakes the helpers as the step begins when it is likely to gather with them (the last step's spheres called for
    /// them and they gain), so that they are awake by the time the spheres are listed.
    /// </summary>
    internal void CallHelpers()
    {
        if (lastHelpers == 0 || OneThread) { sharing = false; return; }
        long now = Stopwatch.GetTimestamp();
        period = now - lastBegin;
        lastBegin = now;
        sharing = AlwaysShared || HelpersGain();
        if (!sharing) return;
        long start = Stopwatch.GetTimestamp();
        call = GatherCrew.Shared.Wake(lastHelpers);
        callTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Lets the helpers go back to sleep; a step that did not gather drops its call here.</summary>
    internal void ReleaseHelpers()
    {
        if (call == null) return;
        GatherCrew.Shared.Release(call);
        call = null;
    }

    public void Generate(float dt)
    {
        var bodies = owner.Bodies;
        sphereCount = 0;
        lastArbiter = default;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            if (!rec.Awake || !rec.IsDynamic) continue;
            foreach (var c in rec.Colliders)
            {
                if (!c.IsConvex || c.IsTrigger || c.Shape == null || c is not SphereCollider s) continue;
                if (sphereCount == work.Count) work.Add(new SphereWork());
                var w = work[sphereCount++];
                w.Rec = rec;
                w.S = s;
                w.SharesBody = sphereCount > 1 && work[sphereCount - 2].Rec == rec;
                if (w.SharesBody) work[sphereCount - 2].SharesBody = true;
                // a bounce held from the last step is given first, so every sphere is gathered against the velocities the step starts with
                if (rec.BounceDue) Bounce(rec, SphereCentre(rec, s), s.WorldRadius);
            }
        }
        int helpers = sphereCount >= ParallelFrom && !OneThread ? Math.Min(GatherCrew.Shared.Size, sphereCount / PerHelper) : 0;
        bool shared = helpers > 0 && (sharing || AlwaysShared);
        long start = Stopwatch.GetTimestamp();
        if (shared) GatherShared(helpers, dt);
        else for (int i = 0; i < sphereCount; i++) Gather(work[i], dt);
        ReleaseHelpers();
        PhysicsWorld.Timing?.End(StepTimes.Pass.Gather);
        if (shared) for (int i = 0; i < sphereCount; i++) Finish(work[i], dt);
        else for (int i = 0; i < sphereCount; i++) Apply(work[i], dt);
        // the helpers' waking is paid for by the way that uses them; the first step after a change of way is not
        // timed, as helpers that slept wake slowly
        if (helpers > 0 && shared == lastShared) Measured(shared, Stopwatch.GetTimestamp() - start + (shared ? callTicks : 0));
        lastShared = shared;
        lastHelpers = helpers;
        for (int i = 0; i < sphereCount; i++) work[i].Rec = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            if (!rec.Awake || !rec.IsDynamic) continue;
            foreach (var c in rec.Colliders)
                if (c.IsConvex && !c.IsTrigger && c.Shape != null && c is not SphereCollider) Convex(rec, c, dt);
        }
        lastArbiter = default; // the library may drop or reuse it in its step
        for (int i = 0; i < sphereCount; i++) work[i].Last = default;
    }

    bool HelpersGain()
    {
        if (aloneCost == 0) return false;
        if (sharedCost == 0) return true;
        if (--untilTrial > 0) return sharedCost < aloneCost;
        // a trial takes two steps, as the first is not timed
        if (untilTrial == 0) trialShared = sharedCost >= aloneCost;
        else untilTrial = TrialEvery;
        return trialShared;
    }

    void Measured(bool shared, long ticks)
    {
        double cost = ticks / (double)sphereCount;
        ref double mean = ref shared ? ref sharedCost : ref aloneCost;
        mean = mean == 0 ? cost : mean + 0.25 * (cost - mean);
    }

    /// <summary>Gathers, and registers what may be, with the called helpers, or with pool threads when another world's
    /// step holds them.</summary>
    void GatherShared(int helpers, float dt)
    {
        gatherDt = dt;
        int here;
        if (call != null) here = GatherCrew.Shared.Post(call, sphereCount, gatherOne, period);
        else
        {
            var c = new GatherCrew.Call();
            c.Open(sphereCount, gatherOne, helpers + 1);
            for (int i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(c, false);
            here = c.Join();
        }
        PhysicsWorld.Timing?.GatheredHere(here, sphereCount);
    }

    /// <summary>The meshes (and, when asked, the solid convex shapes of other bodies) in the box that c may touch.</summary>
    void Find(List<IDynamicTreeProxy> found, BodyRecord rec, Collider c, Vector3 min, Vector3 max, bool convexToo)
    {
        found.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        var sink = new Reachable { Into = found, Rec = rec, Layer = c.Layer, ConvexToo = convexToo };
        owner.Tree.Query(ref sink, in box);
    }

    /// <summary>Keeps, in the order the tree gives them, the proxies a collider of rec on the layer may touch.</summary>
    struct Reachable : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Into;
        public BodyRecord Rec;
        public int Layer;
        public bool ConvexToo;

        public void Add(in IDynamicTreeProxy proxy)
        {
            var other = proxy switch
            {
                MeshProxy mp => (Collider)mp.Owner,
                ColliderShape cs when ConvexToo => cs.Owner,
                _ => null,
            };
            if (other == null || other.Record == Rec || other.IsTrigger || !Physics.LayersCollide(Layer, other.Layer)) return;
            Into.Add(proxy);
        }
    }

    static Vector3 PointVelocity(BodyRecord rec, Vector3 point)
    {
        if (rec.Owner == null) return Vector3.Zero;
        var body = rec.Body;
        return body.Velocity.ToN() + Vector3.Cross(body.AngularVelocity.ToN(), point - body.Position.ToN());
    }

    static Vector3 SphereCentre(BodyRecord rec, SphereCollider s) =>
        rec.Body.Position.ToN() + Vector3.Transform(s.ShapeOffset, rec.Body.Orientation.ToN());

    // ------------------------------------------------------------------ spheres

    /// <summary>Finds a sphere's contacts; reads the world and writes to its own work only.</summary>
    void Gather(SphereWork w, float dt)
    {
        var rec = w.Rec;
        var s = w.S;
        var centre = SphereCentre(rec, s);
        float r = s.WorldRadius;
        var velocity = PointVelocity(rec, centre);
        var travel = velocity * dt;
        var pad = new Vector3(r + PhysicsWorld.ContactOffset + Pad);
        w.Centre = centre;
        w.Velocity = velocity;
        w.Candidates.Clear();
        w.Convex.Clear();
        Find(w.Proxies, rec, s, Vector3.Min(centre, centre + travel) - pad, Vector3.Max(centre, centre + travel) + pad, rec.Owner.IsContinuous);
        foreach (var p in w.Proxies)
            if (p is MeshProxy mp) GatherSphere(w, mp.Owner, centre, r, velocity, dt, pad.X);
            else AheadOfConvex(w, (ColliderShape)p, centre, r, velocity, dt, 0.25f * r);
        DropFlushEdges(w.Candidates);
    }

    /// <summary>
    /// Registers a sphere's contacts; its held bounces and snaps onto surfaces are made here, in body order. Its
    /// contacts with one mesh share one arbiter (those whose bounce is held a second one, as an arbiter carries one
    /// restitution), so a marble rolling on to the next triangle keeps its arbiter and its points.
    /// </summary>
    void Apply(SphereWork w, float dt)
    {
        var rec = w.Rec;
        var s = w.S;
        var centre = w.Centre;
        var velocity = w.Velocity;
        w.Last = default;
        foreach (var h in w.Convex)
        {
            bool bounce = !HoldBounce(rec, h.Other.Owner, s, h.OnOther, -h.Toward, h.Approach, velocity);
            if (!bounce && SnapShort(rec, ref centre, -h.Toward, h.Gap + Vector3.Dot(centre - w.Centre, -h.Toward))) w.Last = default;
            var onSphere = h.OnSphere + (centre - w.Centre);
            var otherBody = h.Other.RigidBody;
            // the pair's contacts live under the library's key: the lower shape id first
            if (h.Other.ShapeId < s.Shape.ShapeId)
                Register(ref w.Last, h.Other.ShapeId, s.Shape.ShapeId, otherBody, rec.Body, h.OnOther, onSphere, -h.Toward, null, null, bounce);
            else
                Register(ref w.Last, s.Shape.ShapeId, h.Other.ShapeId, rec.Body, otherBody, onSphere, h.OnOther, h.Toward, null, null, bounce);
        }
        MeshContacts(w, 0, centre, dt, false);
    }

    /// <summary>
    /// Registers a sphere's mesh contacts from candidate from on, and reports its touches; on a helper (onHelper) it
    /// stops at the first contact whose arbiter does not exist yet. The candidates done.
    /// </summary>
    int MeshContacts(SphereWork w, int from, Vector3 centre, float dt, bool onHelper)
    {
        var rec = w.Rec;
        var s = w.S;
        float r = s.WorldRadius;
        bool continuous = rec.Owner.IsContinuous;
        float deep = 0.25f * r;
        var candidates = CollectionsMarshal.AsSpan(w.Candidates);
        for (int i = from; i < candidates.Length; i++)
        {
            ref readonly var k = ref candidates[i];
            if (!Kept(in k, continuous, deep, dt)) continue;
            bool ahead = k.Gap > Skin;
            bool bounce = !ahead || !HoldBounce(rec, k.Mesh, s, k.Point, k.Normal, k.Approach, w.Velocity);
            // what an earlier snap of this step left of the gap
            if (!bounce && SnapShort(rec, ref centre, k.Normal, k.Gap + Vector3.Dot(centre - w.Centre, k.Normal))) w.Last = default;
            var onSphere = centre - k.Normal * (r + Skin);
            ulong key = k.Mesh.IdBase + (bounce || k.Mesh.TriangleCount < 2 ? 0UL : 1UL);
            if (onHelper && !Existing(ref w.Last, key, s.Shape.ShapeId)) return i;
            Register(ref w.Last, key, s.Shape.ShapeId, k.Mesh.Record.Body, rec.Body, k.Point, onSphere, k.Normal, k.Mesh, s, bounce);
            if (!onHelper) Touch(in k, s);
        }
        return candidates.Length;
    }

    /// <summary>Reports a registered candidate that touches its triangle.</summary>
    void Touch(in Candidate k, SphereCollider s)
    {
        if (k.Gap <= PhysicsWorld.ContactOffset) owner.Solids.Touch(k.Mesh, s, k.Point, k.Normal, k.Gap);
    }

    /// <summary>Whether a candidate is registered: not dropped, and ahead of time only when the step would otherwise
    /// sink the sphere deep into the triangle.</summary>
    static bool Kept(in Candidate k, bool continuous, float deep, float dt) =>
        !k.Dropped && (!(k.Gap > Skin) || continuous && !(k.Approach * dt <= k.Gap + deep));

    /// <summary>
    /// The registration of a sphere just gathered, in the gathering call, when it touches nothing but its own mesh
    /// arbiters: none ahead of time with a bouncy surface (its held bounce and snap, which move the body that other
    /// gathers read, are the stepping thread's), no convex shape, no other sphere on its body, no mesh on a moving
    /// body (another sphere's snap may move that body first). It stops at the first contact whose arbiter does not
    /// exist yet (the creation order is the stepping thread's). It writes no body, so it need not wait for the other
    /// spheres' gathering.
    /// </summary>
    void RegisterOnHelper(SphereWork w, float dt)
    {
        w.Registered = -1;
        if (w.Convex.Count > 0 || w.SharesBody) return;
        bool continuous = w.Rec.Owner.IsContinuous;
        float deep = 0.25f * w.S.WorldRadius;
        foreach (ref readonly var k in CollectionsMarshal.AsSpan(w.Candidates))
        {
            if (k.Mesh.Record.IsDynamic) return;
            if (k.Gap > Skin && Kept(in k, continuous, deep, dt) && !(Restitution(k.Mesh, w.S) <= 0f)) return;
        }
        w.Last = default;
        w.Registered = MeshContacts(w, 0, w.Centre, dt, true);
    }

    /// <summary>Ends a sphere's registration on the stepping thread, in body order: the touches of what a helper
    /// registered, then the rest.</summary>
    void Finish(SphereWork w, float dt)
    {
        if (w.Registered < 0)
        {
            Apply(w, dt);
            return;
        }
        if (w.Registered > 0) RegisteredEarly++;
        bool continuous = w.Rec.Owner.IsContinuous;
        float deep = 0.25f * w.S.WorldRadius;
        var candidates = CollectionsMarshal.AsSpan(w.Candidates);
        for (int i = 0; i < w.Registered; i++)
            if (Kept(in candidates[i], continuous, deep, dt)) Touch(in candidates[i], w.S);
        if (w.Registered < candidates.Length) MeshContacts(w, w.Registered, w.Centre, dt, false);
    }

    /// <summary>A contact ahead of time with a convex shape the fast sphere would otherwise sink deep into.</summary>
    static void AheadOfConvex(SphereWork w, ColliderShape other, Vector3 centre, float r, Vector3 velocity, float dt, float deep)
    {
        if (other.Owner is SphereCollider os && OutOfReach(os, centre, r, velocity, dt)) return;
        var sphere = new SupportPrimitives.Sphere(r);
        var identity = JQuaternion.Identity;
        var c = centre.ToJ();
        if (!other.Distance(in sphere, in identity, in c, out _, out var nearJ, out _, out _)) return; // touching: the library handles it
        // where, and with which normal, the sphere's path meets the shape in this step; none when it passes it by
        var otherVelocity = PointVelocity(other.Owner.Record, nearJ.ToN());
        ref var data = ref other.RigidBody.Data;
        var sweep = velocity.ToJ();
        var otherSweep = otherVelocity.ToJ();
        if (!NarrowPhase.Sweep(in sphere, in other, in identity, in data.Orientation, in c, in data.Position, in sweep, in otherSweep,
                out var onSphereJ, out var onOtherJ, out var towardJ, out float toi) || toi > dt || towardJ.LengthSquared() < 0.5f) return;
        var toward = towardJ.ToN();
        var onOther = onOtherJ.ToN();
        var onSphere = onSphereJ.ToN();
        float gap = Vector3.Dot(onOther - onSphere, toward);
        float approach = Vector3.Dot(velocity - otherVelocity, toward);
        if (approach * dt <= gap + deep) return;
        w.Convex.Add(new ConvexHit { Other = other, OnSphere = onSphere, OnOther = onOther, Toward = toward, Gap = gap, Approach = approach });
    }

    /// <summary>
    /// True when another sphere stays further apart than either can move this step, so that the sweep would find
    /// nothing: its points move no faster than its centre's speed plus its spin times their distance from the body's
    /// centre. It saves the distance and sweep tests, which cost far more.
    /// </summary>
    static bool OutOfReach(SphereCollider other, Vector3 centre, float r, Vector3 velocity, float dt)
    {
        var rec = other.Record;
        if (rec == null) return false;
        var otherCentre = SphereCentre(rec, other);
        float apart = Vector3.Distance(otherCentre, centre) - r - other.WorldRadius;
        float otherSpeed = 0f;
        if (rec.Owner != null)
        {
            var body = rec.Body;
            float arm = Vector3.Distance(otherCentre, body.Position.ToN()) + other.WorldRadius;
            otherSpeed = body.Velocity.ToN().Length() + body.AngularVelocity.ToN().Length() * arm;
        }
        // the margin keeps the sweep's own tolerance out of the question
        return apart > (velocity.Length() + otherSpeed) * dt + PhysicsWorld.ContactOffset;
    }

    static float Restitution(Collider a, Collider b) => MathF.Max(a.Material.Bounciness, b.Material.Bounciness);

    /// <summary>
    /// For a bouncy surface met ahead of time: the bounce waits until the sphere touches it (true); the contact
    /// itself only stops the sphere on the surface.
    /// </summary>
    static bool HoldBounce(BodyRecord rec, Collider surface, SphereCollider s, Vector3 point, Vector3 normal, float approach, Vector3 velocity)
    {
        float e = Restitution(surface, s);
        if (e <= 0f) return false;
        rec.BounceDue = true;
        rec.BouncePoint = point;
        rec.BounceNormal = normal;
        // the surface's own speed along the normal is kept in the target
        rec.BounceSpeed = Vector3.Dot(velocity, normal) + approach * (1f + e);
        return true;
    }

    /// <summary>
    /// The library holds a contact ahead of time nearer than its slop as touching and stops the body there: a sphere
    /// whose bounce is held is put on the surface instead (true), so that it touches it before the bounce.
    /// </summary>
    static bool SnapShort(BodyRecord rec, ref Vector3 centre, Vector3 normal, float gap)
    {
        if (gap <= 0f || gap > SpeculativeSlop) return false;
        rec.Body.Position = (rec.Body.Position.ToN() - normal * gap).ToJ();
        centre -= normal * gap;
        return true;
    }

    /// <summary>Gives the held bounce when the sphere now touches its surface, and drops it either way.</summary>
    static void Bounce(BodyRecord rec, Vector3 centre, float r)
    {
        rec.BounceDue = false;
        var n = rec.BounceNormal;
        if (Vector3.Dot(centre - rec.BouncePoint, n) - r > PhysicsWorld.ContactOffset) return;
        float along = Vector3.Dot(rec.Body.Velocity.ToN(), n);
        if (along >= rec.BounceSpeed) return;
        var change = n * (rec.BounceSpeed - along);
        rec.Body.Velocity = (rec.Body.Velocity.ToN() + change).ToJ();
    }

    /// <summary>
    /// v rotated by q, as <see cref="Vector3.Transform(Vector3, Quaternion)"/> gives it. By a rotation equal to the
    /// identity each component comes back as it was whenever all three are finite and non-zero (one times a component,
    /// plus zeros): only a vector with a zero, whose sign the sum may change, or a non-finite component needs the product.
    /// </summary>
    internal static Vector3 Rotate(Vector3 v, Quaternion q, bool identity)
    {
        if (identity)
        {
            var a = Vector128.Abs(v.AsVector128());
            uint plain = Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(a, Vector128<float>.Zero) & Vector128.LessThan(a, Vector128.Create(float.PositiveInfinity)));
            if ((plain & 7) == 7) return v;
        }
        return Vector3.Transform(v, q);
    }

    static void GatherSphere(SphereWork w, MeshCollider m, Vector3 centre, float r, Vector3 velocity, float dt, float pad)
    {
        var g = m.Geometry;
        // a static track's meshes mostly sit unrotated: their transforms reduce to the offset
        var rotation = m.WorldRotation;
        bool identity = rotation == Quaternion.Identity;
        var inverse = Quaternion.Inverse(rotation);
        var local = Rotate(centre - m.WorldPosition, inverse, identity);
        var rel = Rotate(velocity - PointVelocity(m.Record, centre), inverse, identity);
        var travel = rel * dt;
        var p = new Vector3(pad);
        var triangles = w.Triangles;
        triangles.Clear();
        // only the triangles whose plane the sphere comes within reach of from the front, or has sunk into
        g.QueryNear(Vector3.Min(local, local + travel) - p, Vector3.Max(local, local + travel) + p, local, rel, r, dt, PhysicsWorld.ContactOffset, triangles);
        foreach (int t in triangles)
        {
            var face = g.Normals[t];
            var a = g.A(t);
            var q = TriangleMath.ClosestPoint(local, a, g.B(t), g.C(t), out int feature);
            float height = Vector3.Dot(local - a, face);
            Vector3 n;
            float gap, approach;
            bool boundary = false;
            if (height < 0f)
            {
                // sunk past its centre: held by the face and pushed out to its front, the side it came from, unless it
                // is leaving towards the front already or lies beside the face (on another face's side of an edge)
                if (feature != TriangleMath.Face || Vector3.Dot(rel, face) > 0f) continue;
                n = face;
                gap = height - r;
                approach = -Vector3.Dot(rel, face);
            }
            else
            {
                var d = local - q;
                float dist = d.Length();
                n = dist > 1e-6f ? d / dist : face;
                gap = dist - r;
                approach = -Vector3.Dot(rel, n);
                if (gap > PhysicsWorld.ContactOffset && approach * dt <= gap) continue; // out of reach this step
                var probe = local;
                bool swept = false;
                if (gap > Skin)
                {
                    // ahead of time: where, and with which normal, the sphere's path meets the triangle in this step
                    if (!TriangleMath.StaysAbovePlane(local, rel, r, a, face, dt)
                        && TriangleMath.SweepSphere(local, rel, r, a, g.B(t), g.C(t), face, dt, out float toi))
                    {
                        probe = local + rel * toi;
                        q = TriangleMath.ClosestPoint(probe, a, g.B(t), g.C(t), out feature);
                        var d2 = probe - q;
                        n = d2.LengthSquared() > 1e-12f ? Vector3.Normalize(d2) : face;
                        // met first on an edge or corner that a neighbour's face carries (a hollow's crease): the
                        // sphere goes on into this face's plane, which lies behind the neighbour, so the plane holds it
                        if (!RealFeature(g, t, feature, probe, q, out boundary))
                        {
                            n = face;
                            feature = TriangleMath.Face;
                            boundary = false;
                        }
                        gap = Vector3.Dot(local - q, n) - r;
                        approach = -Vector3.Dot(rel, n);
                        swept = true;
                    }
                    else if (gap > PhysicsWorld.ContactOffset) continue; // the path passes it by
                    else approach = 0f;
                }
                if (!swept && !RealFeature(g, t, feature, probe, q, out boundary)) continue;
            }
            w.Candidates.Add(new Candidate
            {
                Mesh = m, Triangle = t,
                Point = m.WorldPosition + Rotate(q, rotation, identity),
                Normal = Rotate(n, rotation, identity),
                FaceNormal = Rotate(face, rotation, identity),
                FacePoint = m.WorldPosition + Rotate(a, rotation, identity),
                Gap = gap, Approach = approach,
                OnFace = feature == TriangleMath.Face, Boundary = boundary,
            });
        }
    }

    /// <summary>False for a contact on a shared edge or vertex that a neighbouring face carries.</summary>
    static bool RealFeature(MeshGeometry g, int t, int feature, Vector3 p, Vector3 q, out bool boundary)
    {
        boundary = false;
        if (feature == TriangleMath.Face) return true;
        int e = TriangleMath.EdgeOf(feature);
        if (e >= 0)
        {
            boundary = g.IsBoundary(t, e);
            return g.EdgeContactIsReal(t, e, p, q);
        }
        int v = feature - TriangleMath.VertexA;
        int e1 = v, e2 = (v + 2) % 3; // the two edges meeting at the vertex
        boundary = g.IsBoundary(t, e1) || g.IsBoundary(t, e2);
        return g.EdgeContactIsReal(t, e1, p, q) && g.EdgeContactIsReal(t, e2, p, q);
    }

    /// <summary>Drops boundary-edge contacts that lie in the plane of a face the sphere touches: a continuing surface.</summary>
    static void DropFlushEdges(List<Candidate> list)
    {
        var candidates = CollectionsMarshal.AsSpan(list);
        foreach (ref var e in candidates)
        {
            if (!e.Boundary) continue;
            foreach (ref readonly var f in candidates)
            {
                if (!f.OnFace || f.Gap > PhysicsWorld.ContactOffset || (f.Mesh == e.Mesh && f.Triangle == e.Triangle)) continue;
                if (MathF.Abs(Vector3.Dot(e.Point - f.FacePoint, f.FaceNormal)) > FlushTolerance) continue;
                e.Dropped = true;
                break;
            }
        }
    }

    // ------------------------------------------------------------------ other convex shapes

    void Convex(BodyRecord rec, Collider c, float dt)
    {
        var body = rec.Body;
        var shape = c.Shape;
        var bodyPos = body.Position.ToN();
        var bodyRot = body.Orientation.ToN();
        var box = shape.WorldBoundingBox;
        var travel = body.Velocity.ToN() * dt;
        var pad = new Vector3(PhysicsWorld.ContactOffset + Pad);
        var min = Vector3.Min(box.Min.ToN(), box.Min.ToN() + travel) - pad;
        var max = Vector3.Max(box.Max.ToN(), box.Max.ToN() + travel) + pad;
        Find(proxies, rec, c, min, max, false);
        foreach (MeshProxy mp in proxies)
        {
            var m = mp.Owner;
            var g = m.Geometry;
            var localRot = Quaternion.Normalize(Quaternion.Inverse(m.WorldRotation) * bodyRot).ToJ();
            var localPos = m.ToLocal(bodyPos);
            var localPosJ = localPos.ToJ();
            shape.CalculateBoundingBox(in localRot, in localPosJ, out var lb);
            triangles.Clear();
            g.Query(lb.Min.ToN() - pad, lb.Max.ToN() + pad, triangles);
            foreach (int t in triangles)
            {
                var face = g.Normals[t];
                if (face == Vector3.Zero) continue;
                var tri = new TriangleSupport(g.A(t).ToJ(), g.B(t).ToJ(), g.C(t).ToJ());
                if (!NarrowPhase.MprEpa(in tri, in shape, in localRot, in localPosJ, out var pa, out var pb, out var nj, out float depth)) continue;
                var n = nj.ToN();
                if (Vector3.Dot(n, face) <= 0f) continue; // reached from behind
                var q = TriangleMath.ClosestPoint(pa.ToN(), g.A(t), g.B(t), g.C(t), out int feature);
                if (!RealFeature(g, t, feature, localPos, q, out bool boundary)) continue;
                // within a surface (not at its boundary) the shape is pushed out along the face: the shortest way out
                // of a flat triangle near its edge runs sideways, and would kick the shape across a flush joint
                if (!boundary && Vector3.Dot(n, face) < FaceAligned)
                {
                    var down = JVector.ConjugatedTransform((-face).ToJ(), localRot);
                    shape.SupportMap(in down, out var deepest);
                    pb = JVector.Transform(deepest, localRot) + localPosJ;
                    depth = Vector3.Dot(g.A(t) - pb.ToN(), face);
                    pa = pb + face.ToJ() * depth;
                    nj = face.ToJ();
                    n = face;
                }
                var normal = m.ToWorldDirection(n);
                var identity = JQuaternion.Identity;
                var origin = JVector.Zero;
                manifold.BuildManifold(tri, shape, in identity, in localRot, in origin, in localPosJ, in pa, in pb, in nj);
                var onMesh = manifold.ManifoldA;
                var onShape = manifold.ManifoldB;
                for (int k = 0; k < manifold.Count; k++)
                {
                    var p1 = m.ToWorld(onMesh[k].ToN());
                    var p2 = m.ToWorld(onShape[k].ToN()) - normal * Skin;
                    Register(ref lastArbiter, m.IdBase + (ulong)t, c.Shape.ShapeId, m.Record.Body, rec.Body, p1, p2, normal, m, c);
                }
                owner.Solids.Touch(m, c, m.ToWorld(pa.ToN()), normal, -depth);
            }
        }
    }

    // ------------------------------------------------------------------ registration

    CollisionManifold manifold;

    /// <summary>The arbiter of the last registration of a sphere (or of the other convex shapes), kept for the one
    /// step's registrations only and dropped when a snap moves a body (the library discards a moved body's contacts).</summary>
    struct LastArbiter
    {
        public Arbiter Arbiter;
        public ulong Id1, Id2;

        public readonly bool Is(ulong id1, ulong id2) => Arbiter != null && Id1 == id1 && Id2 == id2;
    }

    LastArbiter lastArbiter;

    /// <summary>Whether the key pair has an arbiter already, which becomes the last.</summary>
    bool Existing(ref LastArbiter last, ulong id1, ulong id2)
    {
        if (last.Is(id1, id2)) return true;
        if (!owner.Jitter.GetArbiter(id1, id2, out var arbiter)) return false;
        last = new LastArbiter { Arbiter = arbiter, Id1 = id1, Id2 = id2 };
        return true;
    }

    /// <summary>
    /// Adds a contact (point on body 1, point on body 2, normal from 1 to 2) under the key pair; a mesh pair's
    /// friction and bounciness are set from the two materials before the library reads them.
    /// </summary>
    void Register(ref LastArbiter last, ulong id1, ulong id2, RigidBody body1, RigidBody body2, Vector3 p1, Vector3 p2, Vector3 normal, Collider mesh, Collider other, bool bounce = true)
    {
        var world = owner.Jitter;
        // a sphere's contacts with one mesh come one after another under one key
        if (!last.Is(id1, id2))
        {
            world.GetOrCreateArbiter(id1, id2, body1, body2, out var found);
            last = new LastArbiter { Arbiter = found, Id1 = id1, Id2 = id2 };
        }
        var arbiter = last.Arbiter;
        if (mesh != null)
        {
            ref var data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(mesh.Material.Friction, other.Material.Friction);
            data.Restitution = bounce ? Restitution(mesh, other) : 0f;
        }
        else
        {
            // the library gives its own pairs the larger of the bodies' bounciness
            ref var data = ref arbiter.Handle.Data;
            data.Restitution = bounce ? MathF.Max(body1.Restitution, body2.Restitution) : 0f;
        }
        // a contact ahead of time whose bounce is held lets the sphere close the whole gap, so it touches the surface
        arbiter.Handle.Data.CcdRelaxationFactor = bounce ? world.CcdRelaxationFactor : 1f;
        var a = p1.ToJ();
        var b = p2.ToJ();
        var n = normal.ToJ();
        world.RegisterContact(arbiter, in a, in b, in n);
    }
}
