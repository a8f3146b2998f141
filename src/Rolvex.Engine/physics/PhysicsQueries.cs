/*
 * Answers ray casts, sphere overlaps and capsule sweeps against the current PhysicsWorld. Each
 * query flushes the world's pending changes through Prepare, then lets the world's tree gather
 * candidate proxies and tests those exactly: convex colliders through their ColliderShape, meshes
 * triangle by triangle in the mesh's own frame. Accept filters the candidates by layer and trigger
 * setting. Equal results are ordered by collider Serial, so they do not depend on the order in
 * which the tree returns them. The scratch lists are static and refilled by each query.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>Ray casts, sphere and capsule casts and sphere overlaps over the convex shapes and the meshes.</summary>
internal static class PhysicsQueries
{
    /// <summary>
    /// Longest reach of a cast. An infinite maxDistance is cut to this, which keeps the sweep
    /// vector and its box finite.
    /// </summary>
    const float Far = 1e5f;

    static readonly List<IDynamicTreeProxy> proxies = new();
    /// <summary>
    /// Separate from proxies because it is refilled for each mesh while proxies is still being
    /// walked.
    /// </summary>
    static readonly List<int> triangles = new();
    // scratch lists: cleared so that they hold nothing of a world that is gone
    static PhysicsQueries() => EngineLoop.Resetting += () => { proxies.Clear(); triangles.Clear(); };
    /// <summary>
    /// CapsuleCast returns this very list, so a caller must finish with it, or copy it, before the
    /// next CapsuleCast clears it.
    /// </summary>
    static readonly List<RaycastHit> hits = new();

    static PhysicsWorld Prepare()
    {
        var w = PhysicsWorld.Current;
        w.FlushPending();
        return w;
    }

    /// <summary>
    /// The mask holds one bit per layer: layer 3 gives 1 &lt;&lt; 3 = 8, so the collider passes
    /// only if the mask has that bit.
    /// </summary>
    static bool Accept(Collider c, int mask) =>
        c.Record != null && ((1 << c.Layer) & mask) != 0 && (!c.IsTrigger || Physics.QueriesHitTriggers);

    /// <summary>
    /// NaN becomes 0, while a negative distance passes through for the callers to refuse.
    /// </summary>
    static float Clamp(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, Far);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask)
    {
        hit = default;
        float len = direction.Length();
        maxDistance = Clamp(maxDistance);
        // Written as a negated comparison so that a NaN length is refused along with a zero one.
        if (!(len > 1e-12f) || maxDistance < 0f) return false;
        var dir = direction / len;
        var w = Prepare();
        proxies.Clear();
        var o = origin.ToJ();
        var d = dir.ToJ();
        // The tree is given no length, so it may return proxies beyond maxDistance; the distance
        // check further down drops those hits.
        w.Tree.Query(proxies, in o, in d);
        bool found = false;
        foreach (var p in proxies)
        {
            float distance;
            Vector3 normal;
            Collider c;
            if (p is ColliderShape s)
            {
                c = s.Owner;
                if (!Accept(c, mask) || !s.RayCast(in o, in d, out var n, out float lambda)) continue;
                if (n.LengthSquared() == 0f) continue; // the origin lies inside
                // The direction has unit length, so the ray parameter is the distance itself.
                distance = lambda;
                normal = n.ToN();
            }
            else if (p is MeshProxy mp)
            {
                var m = mp.Owner;
                c = m;
                if (!Accept(c, mask)) continue;
                // The distance found in the mesh's frame is used unchanged in the world, as a
                // mesh's pose is only a position and a rotation.
                if (!m.Geometry.RayCast(m.ToLocal(origin), m.ToLocalDirection(dir), maxDistance, out distance, out int t)) continue;
                normal = m.ToWorldDirection(m.Geometry.Normals[t]);
            }
            else continue;
            if (distance > maxDistance) continue;
            // Keeps the nearest hit. At equal distance the lower Serial wins: of serials 7 and 3,
            // 3 is kept whichever comes first.
            if (found && (distance > hit.Distance || distance == hit.Distance && c.Serial > hit.Collider.Serial)) continue;
            hit = new RaycastHit { Point = origin + dir * distance, Normal = normal, Distance = distance, Collider = c };
            found = true;
        }
        return found;
    }

    public static void OverlapSphere(Vector3 centre, float radius, int mask, List<Collider> into)
    {
        if (!(radius >= 0f)) return;
        var w = Prepare();
        // A radius of zero is allowed and asks about a point; the shape still gets a tiny size.
        var sphere = new SupportPrimitives.Sphere(Math.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var cj = centre.ToJ();
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        proxies.Clear();
        w.Tree.Query(proxies, in box);
        foreach (var p in proxies)
        {
            if (p is ColliderShape s)
            {
                if (!Accept(s.Owner, mask)) continue;
                // A collider is left out only when a gap above zero is measured; if Distance
                // returns false, it counts as overlapping.
                if (s.Distance(in sphere, in identity, in cj, out _, out _, out _, out float gap) && gap > 0f) continue;
                into.Add(s.Owner);
            }
            else if (p is MeshProxy mp && Accept(mp.Owner, mask) && MeshTouchesSphere(mp.Owner, centre, radius))
                into.Add(mp.Owner);
        }
        // The list is not cleared beforehand, so entries the caller left in it are sorted along
        // with the new ones.
        into.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
    }

    static bool MeshTouchesSphere(MeshCollider m, Vector3 centre, float radius)
    {
        var g = m.Geometry;
        var local = m.ToLocal(centre);
        triangles.Clear();
        g.Query(local - new Vector3(radius), local + new Vector3(radius), triangles);
        foreach (int t in triangles)
        {
            var q = TriangleMath.ClosestPoint(local, g.A(t), g.B(t), g.C(t), out _);
            // Compares squares to avoid a root: with radius 0.5, a point 0.4 away gives 0.16 <=
            // 0.25 and touches.
            if (Vector3.DistanceSquared(q, local) <= radius * radius) return true;
        }
        return false;
    }

    /// <summary>Sweeps a capsule (a sphere when both points coincide); one hit per collider, nearest first.</summary>
    public static List<RaycastHit> CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance, int mask)
    {
        hits.Clear();
        float len = direction.Length();
        maxDistance = Clamp(maxDistance);
        if (!(len > 1e-12f) || !(radius > 0f) || maxDistance < 0f) return hits;
        var dir = direction / len;
        var axis = p2 - p1;
        float half = axis.Length() * 0.5f;
        var centre = (p1 + p2) * 0.5f;
        // Points (0, 0, 0) and (0, 2, 0) give half 1, centre (0, 1, 0) and no rotation. When the
        // points nearly coincide the axis has no usable direction, and dividing by its length
        // could give NaN.
        var rot = half > 1e-6f ? FromTo(Vector3.UnitY, axis / (2f * half)) : Quaternion.Identity;
        var capsule = new SupportPrimitives.Capsule(radius, half);
        var w = Prepare();
        var sweep = dir * maxDistance;
        // Radius plus half length reaches the capsule's farthest point in any orientation, so the
        // box needs no rotation: 0.5 and 1 give 1.5 each way.
        var ext = new Vector3(radius + half);
        var box = new JBoundingBox(Vector3.Min(centre, centre + sweep).ToJ() - ext.ToJ(), Vector3.Max(centre, centre + sweep).ToJ() + ext.ToJ());
        proxies.Clear();
        w.Tree.Query(proxies, in box);
        var rj = rot.ToJ();
        var cj = centre.ToJ();
        var sj = sweep.ToJ();
        foreach (var p in proxies)
        {
            if (p is ColliderShape s)
            {
                if (!Accept(s.Owner, mask)) continue;
                if (!s.Sweep(in capsule, in rj, in cj, in sj, out _, out var pb, out var n, out float lambda)) continue;
                if (lambda > 1f) continue;
                // The sweep vector covers the whole distance, so lambda is a fraction of it: 0.25
                // of a maxDistance of 8 is a hit at 2.
                hits.Add(MakeHit(s.Owner, lambda * maxDistance, pb.ToN(), n.ToN(), dir));
            }
            else if (p is MeshProxy mp && Accept(mp.Owner, mask) && SweepMesh(mp.Owner, in capsule, rot, centre, sweep, radius + half, out float dist, out var point, out var normal))
                hits.Add(MakeHit(mp.Owner, dist * maxDistance, point, normal, dir));
        }
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Serial.CompareTo(b.Collider.Serial));
        return hits;
    }

    static RaycastHit MakeHit(Collider c, float distance, Vector3 point, Vector3 normal, Vector3 dir)
    {
        // A shape that touches at the start has no meaningful contact point: the hit carries
        // distance 0, a zero point and a normal against the sweep.
        if (distance <= 0f) return new RaycastHit { Collider = c, Distance = 0f, Point = Vector3.Zero, Normal = -dir };
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -dir;
        return new RaycastHit { Collider = c, Distance = distance, Point = point, Normal = normal };
    }

    /// <summary>Nearest front-face hit of a swept shape on a mesh; the fraction is of the sweep.</summary>
    static bool SweepMesh(MeshCollider m, in SupportPrimitives.Capsule shape, Quaternion rot, Vector3 centre, Vector3 sweep, float extent,
        out float fraction, out Vector3 point, out Vector3 normal)
    {
        fraction = float.MaxValue;
        point = normal = Vector3.Zero;
        var g = m.Geometry;
        var lc = m.ToLocal(centre);
        var ls = m.ToLocalDirection(sweep);
        // Undoes the mesh's rotation after applying the capsule's, which gives the capsule's
        // rotation as seen from the mesh.
        var lr = Quaternion.Normalize(Quaternion.Inverse(m.WorldRotation) * rot).ToJ();
        var lcj = lc.ToJ();
        var lsj = ls.ToJ();
        var e = new Vector3(extent);
        triangles.Clear();
        g.Query(Vector3.Min(lc, lc + ls) - e, Vector3.Max(lc, lc + ls) + e, triangles);
        foreach (int t in triangles)
        {
            var face = g.Normals[t];
            if (face == Vector3.Zero) continue;
            var tri = new TriangleSupport(g.A(t).ToJ(), g.B(t).ToJ(), g.C(t).ToJ());
            if (!NarrowPhase.Sweep(in tri, in shape, in lr, in lcj, in lsj, out var pa, out _, out _, out float lambda)) continue;
            if (lambda > 1f || lambda >= fraction) continue;
            // For a face (0, 1, 0), a sweep (0, -2, 0) gives -2 and counts; an upward one gives 2
            // and is skipped. An overlap at the start counts from either side.
            if (lambda > 0f && Vector3.Dot(ls, face) >= 0f) continue; // met from behind
            fraction = lambda;
            point = m.ToWorld(pa.ToN());
            normal = m.ToWorldDirection(face);
        }
        return fraction <= 1f;
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite vectors the formula below shrinks to almost nothing, so a half turn is
        // given directly. The X axis suits because the caller passes UnitY, which is at right
        // angles to it.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(from, to);
        // The cross product with 1 + dot, normalised, is the rotation by the angle between them:
        // UnitY to UnitX gives (0, 0, -1, 1) before normalising, a quarter turn about -Z.
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
