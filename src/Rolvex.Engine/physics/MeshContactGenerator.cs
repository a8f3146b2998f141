using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>
/// Contacts between the moving convex colliders and the triangle meshes, found before each step and handed to the
/// library's solver. Spheres (marbles) take an exact path: closest points on the triangles, contacts on shared edges
/// dropped when the neighbour's face carries them, edges of one mesh lying flush on a face of another dropped too
/// (no bumps at joints), and, for continuous bodies, a contact ahead of time when the step would sink the sphere
/// deeper than a quarter of its radius (no tunnelling). Other shapes use the generic convex test per triangle.
/// </summary>
internal sealed class MeshContactGenerator
{
    /// <summary>The sphere point is registered this much deeper, so a resting marble sits on (not in) the surface.</summary>
    internal const float Skin = ContactData.Contact.AllowedPenetration * 0.5f;
    const float Pad = 0.02f;
    const float FlushTolerance = 0.002f;

    struct Candidate
    {
        public MeshCollider Mesh;
        public int Triangle;
        public Vector3 Point, Normal, FaceNormal, FacePoint;
        public float Gap, Approach;
        public bool OnFace, Boundary, Dropped;
    }

    readonly PhysicsWorld owner;
    readonly List<IDynamicTreeProxy> proxies = new();
    readonly List<int> triangles = new();
    readonly List<Candidate> candidates = new();

    public MeshContactGenerator(PhysicsWorld owner) { this.owner = owner; }

    public void Generate(float dt)
    {
        var bodies = owner.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            if (!rec.Awake || !rec.IsDynamic) continue;
            foreach (var c in rec.Colliders)
            {
                if (!c.IsConvex || c.IsTrigger || c.Shape == null) continue;
                if (c is SphereCollider s) Sphere(rec, s, dt);
                else Convex(rec, c, dt);
            }
        }
    }

    void FindMeshes(BodyRecord rec, Collider c, Vector3 min, Vector3 max)
    {
        proxies.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        owner.Tree.Query(proxies, in box);
        for (int i = proxies.Count - 1; i >= 0; i--)
        {
            if (proxies[i] is MeshProxy mp && mp.Owner.Record != rec && !mp.Owner.IsTrigger && Physics.LayersCollide(c.Layer, mp.Owner.Layer)) continue;
            proxies.RemoveAt(i);
        }
    }

    static Vector3 PointVelocity(BodyRecord rec, Vector3 point)
    {
        if (rec.Owner == null) return Vector3.Zero;
        var body = rec.Body;
        return body.Velocity.ToN() + Vector3.Cross(body.AngularVelocity.ToN(), point - body.Position.ToN());
    }

    // ------------------------------------------------------------------ spheres

    void Sphere(BodyRecord rec, SphereCollider s, float dt)
    {
        var body = rec.Body;
        var rot = body.Orientation.ToN();
        var centre = body.Position.ToN() + Vector3.Transform(s.ShapeOffset, rot);
        float r = s.WorldRadius;
        var velocity = PointVelocity(rec, centre);
        var travel = velocity * dt;
        var pad = new Vector3(r + PhysicsWorld.ContactOffset + Pad);
        FindMeshes(rec, s, Vector3.Min(centre, centre + travel) - pad, Vector3.Max(centre, centre + travel) + pad);
        if (proxies.Count == 0) return;
        candidates.Clear();
        foreach (MeshProxy mp in proxies) GatherSphere(mp.Owner, centre, r, velocity, dt, pad.X);
        DropFlushEdges();
        bool continuous = rec.Owner.IsContinuous;
        foreach (var k in candidates)
        {
            if (k.Dropped) continue;
            if (k.Gap > Skin)
            {
                // ahead of time only when the step would otherwise sink the sphere deep into the triangle
                if (!continuous || k.Approach * dt <= k.Gap + 0.25f * r) continue;
            }
            var onSphere = centre - k.Normal * (r + Skin);
            Register(k.Mesh, k.Triangle, s, rec, k.Point, onSphere, k.Normal);
        }
    }

    void GatherSphere(MeshCollider m, Vector3 centre, float r, Vector3 velocity, float dt, float pad)
    {
        var g = m.Geometry;
        var rot = m.WorldRotation;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(centre - m.WorldPosition, inv);
        var rel = Vector3.Transform(velocity - PointVelocity(m.Record, centre), inv);
        var travel = rel * dt;
        var p = new Vector3(pad);
        triangles.Clear();
        g.Query(Vector3.Min(local, local + travel) - p, Vector3.Max(local, local + travel) + p, triangles);
        foreach (int t in triangles)
        {
            var face = g.Normals[t];
            if (face == Vector3.Zero) continue;
            var a = g.A(t);
            if (Vector3.Dot(local - a, face) < 0f) continue; // behind: triangles are one-sided
            var q = TriangleMath.ClosestPoint(local, a, g.B(t), g.C(t), out int feature);
            var d = local - q;
            float dist = d.Length();
            var n = dist > 1e-6f ? d / dist : face;
            float gap = dist - r;
            float approach = -Vector3.Dot(rel, n);
            if (gap > PhysicsWorld.ContactOffset && approach * dt <= gap) continue; // out of reach this step
            if (!RealFeature(g, t, feature, local, q, out bool boundary)) continue;
            candidates.Add(new Candidate
            {
                Mesh = m, Triangle = t,
                Point = m.WorldPosition + Vector3.Transform(q, rot),
                Normal = Vector3.Transform(n, rot),
                FaceNormal = Vector3.Transform(face, rot),
                FacePoint = m.WorldPosition + Vector3.Transform(a, rot),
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
    void DropFlushEdges()
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            var e = candidates[i];
            if (!e.Boundary) continue;
            for (int j = 0; j < candidates.Count; j++)
            {
                var f = candidates[j];
                if (!f.OnFace || f.Gap > PhysicsWorld.ContactOffset || (f.Mesh == e.Mesh && f.Triangle == e.Triangle)) continue;
                if (MathF.Abs(Vector3.Dot(e.Point - f.FacePoint, f.FaceNormal)) > FlushTolerance) continue;
                e.Dropped = true;
                candidates[i] = e;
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
        FindMeshes(rec, c, min, max);
        foreach (MeshProxy mp in proxies)
        {
            var m = mp.Owner;
            var g = m.Geometry;
            var inv = Quaternion.Inverse(m.WorldRotation);
            var localRot = Quaternion.Normalize(inv * bodyRot).ToJ();
            var localPos = Vector3.Transform(bodyPos - m.WorldPosition, inv);
            var localPosJ = localPos.ToJ();
            shape.CalculateBoundingBox(in localRot, in localPosJ, out var lb);
            triangles.Clear();
            g.Query(lb.Min.ToN() - pad, lb.Max.ToN() + pad, triangles);
            foreach (int t in triangles)
            {
                var face = g.Normals[t];
                if (face == Vector3.Zero) continue;
                var tri = new TriangleSupport(g.A(t).ToJ(), g.B(t).ToJ(), g.C(t).ToJ());
                if (!NarrowPhase.MprEpa(in tri, in shape, in localRot, in localPosJ, out var pa, out var pb, out var nj, out _)) continue;
                var n = nj.ToN();
                if (Vector3.Dot(n, face) <= 0f) continue; // reached from behind
                var q = TriangleMath.ClosestPoint(pa.ToN(), g.A(t), g.B(t), g.C(t), out int feature);
                if (!RealFeature(g, t, feature, localPos, q, out _)) continue;
                var rot = m.WorldRotation;
                var p1 = m.WorldPosition + Vector3.Transform(pa.ToN(), rot);
                var normal = Vector3.Transform(n, rot);
                var p2 = m.WorldPosition + Vector3.Transform(pb.ToN(), rot) - normal * Skin;
                Register(m, t, c, rec, p1, p2, normal);
            }
        }
    }

    // ------------------------------------------------------------------ registration

    void Register(MeshCollider m, int triangle, Collider c, BodyRecord rec, Vector3 onMesh, Vector3 onShape, Vector3 normal)
    {
        var world = owner.Jitter;
        world.GetOrCreateArbiter(m.IdBase + (ulong)triangle, c.Shape.ShapeId, m.Record.Body, rec.Body, out var arbiter);
        var p1 = onMesh.ToJ();
        var p2 = onShape.ToJ();
        var n = normal.ToJ();
        world.RegisterContact(arbiter, in p1, in p2, in n);
        // reported from here: at speed the library's kept contact points drift apart before the step's contacts are read
        owner.TouchMesh(m, c, onMesh, normal, Vector3.Dot(onShape - onMesh, normal) + Skin);
        ref var data = ref arbiter.Handle.Data;
        data.Friction = MathF.Max(m.Material.Friction, c.Material.Friction);
        data.Restitution = MathF.Max(m.Material.Bounciness, c.Material.Bounciness);
    }
}
