/*
 * Keeps each mesh collider's geometry, world pose and tree proxy in step with the physics world.
 * RefreshMesh either rebuilds, replacing the proxy and taking a fresh block of ids with one id per
 * triangle, or only moves the mesh through PlaceMesh. That block, listed in meshRanges, is how
 * RemoveMesh recognises the mesh's contacts.
 */
using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Rebuilds a mesh collider's geometry when asked, then places it.</summary>
    void RefreshMesh(MeshCollider m, bool rebuild)
    {
        if (rebuild || m.Geometry == null)
        {
            bool hadProxy = m.Proxy != null;
            // Must come before the geometry is renewed: RemoveMesh works out the old id block from
            // the old triangle count.
            if (hadProxy) RemoveMesh(m);
            m.RefreshGeometry(m.SyncScale);
            if (m.Geometry.TriangleCount == 0) return;
            m.IdBase = World.RequestId(m.Geometry.TriangleCount).Item1;
            // ids only grow, so the list stays sorted
            meshRanges.Add(new MeshRange(m.IdBase, m.IdBase + (ulong)m.Geometry.TriangleCount, m));
            m.Proxy = new MeshProxy(m);
            // Needs the proxy to exist, since it writes the box there, and must precede AddProxy
            // so that the tree receives the true bounds.
            PoseMesh(m);
            world.DynamicTree.AddProxy(m.Proxy, false);
            return;
        }
        PlaceMesh(m);
    }

    /// <summary>Computes the mesh's world pose from its body (or its own transform) and moves its proxy.</summary>
    void PlaceMesh(MeshCollider m)
    {
        if (m.Proxy == null) return;
        var oldPos = m.WorldPosition;
        var oldRot = m.WorldRotation;
        PoseMesh(m);
        // A mesh that has not moved leaves the tree alone and wakes nothing, so bodies resting on
        // it can stay asleep.
        if (oldPos == m.WorldPosition && oldRot == m.WorldRotation) return;
        world.DynamicTree.Update(m.Proxy);
        var box = m.Proxy.WorldBoundingBox;
        WakeInBox(in box);
    }

    void PoseMesh(MeshCollider m)
    {
        var rec = m.Record;
        if (rec.Transform == null)
        {
            m.WorldPosition = m.Transform.Position;
            m.WorldRotation = m.Transform.Rotation;
        }
        else
        {
            var bodyPos = rec.Body.Position.ToN();
            var bodyRot = rec.Body.Orientation.ToN();
            // The offset turns with the body: a body at (1, 0, 0) turned 90 degrees about Y
            // carries an offset of (0, 0, 2) to (3, 0, 0).
            m.WorldPosition = bodyPos + Vector3.Transform(m.RelPosition, bodyRot);
            m.WorldRotation = Quaternion.Normalize(bodyRot * m.RelRotation);
        }
        m.Proxy.WorldBoundingBox = WorldBox(m.Geometry.Min, m.Geometry.Max, m.WorldPosition, m.WorldRotation);
    }

    static JBoundingBox WorldBox(Vector3 min, Vector3 max, Vector3 pos, Quaternion rot)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, rot) + pos;
        var half = (max - min) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // Absolute matrix entries add up each half size's reach along a world axis: (2, 1, 1)
        // turned 90 degrees about Y becomes (1, 1, 2).
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        // Gives even a perfectly flat mesh a box with some thickness.
        var pad = new Vector3(1e-3f);
        return new JBoundingBox((centre - ext - pad).ToJ(), (centre + ext + pad).ToJ());
    }

    /// <summary>Takes a mesh out of the tree and drops its contacts, waking what rested on it.</summary>
    void RemoveMesh(MeshCollider m)
    {
        if (m.Proxy == null) return;
        world.DynamicTree.RemoveProxy(m.Proxy);
        m.Proxy = null;
        ulong lo = m.IdBase, hi = m.IdBase + (ulong)m.Geometry.TriangleCount;
        // The upper end is excluded: base 100 with 3 triangles covers 100 to 102.
        RemoveArbiters((k1, _) => k1 >= lo && k1 < hi);
        for (int i = 0; i < meshRanges.Count; i++)
            if (meshRanges[i].Mesh == m) { meshRanges.RemoveAt(i); break; }
        ownersVersion++;
    }
}
