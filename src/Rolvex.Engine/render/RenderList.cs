using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// What one camera draws this frame: the visible renderers of its culling mask, opaque ones first from front
/// to back, then the transparent ones from back to front. Backend independent.
/// </summary>
internal sealed class RenderList
{
    public readonly List<MeshRenderer> Opaque = new();
    public readonly List<MeshRenderer> Transparent = new();
    readonly List<(int queue, int sortingOrder, float depth, int order, MeshRenderer renderer)> sorting = new();
    readonly List<(int queue, float reach, int material, MeshRenderer renderer)> opaqueSorting = new();

    readonly Vector4[] planes = new Vector4[6];

    /// <summary>Renderers skipped in the last collection because their bounds lie outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>The renderers <paramref name="camera"/> sees through <paramref name="viewProjection"/>: those wholly outside its view are left out.</summary>
    public void Collect(Camera camera, Matrix4x4 viewProjection)
    {
        Opaque.Clear();
        Transparent.Clear();
        sorting.Clear();
        opaqueSorting.Clear();
        Culled = 0;
        SetPlanes(viewProjection);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !RenderLayers.Contains(camera.CullingMask, r.RenderLayer)) continue;
            var (centre, radius) = r.WorldBoundingSphere();
            if (Outside(centre, radius)) { Culled++; continue; }
            float depth = Vector3.Dot(centre - eye, forward);
            var m = r.SharedMaterial;
            if (m.IsTransparent)
            {
                int queue = m.RenderQueue >= 0 ? m.RenderQueue : Material.TransparentQueue;
                sorting.Add((queue, r.SortingOrder, depth, sorting.Count, r));
            }
            else opaqueSorting.Add((OpaqueQueue(m), depth + radius, m.Id, r));
        }
        // by queue (a sky drawn after the geometry is spared its covered pixels by the depth test), then nearest
        // reach first: what lies in front is drawn before what it hides, whose covered pixels the depth test then
        // rejects before shading (the ground, reaching farthest, comes last); equal reaches group by material
        opaqueSorting.Sort((a, b) =>
            a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : a.reach != b.reach ? a.reach.CompareTo(b.reach)
            : a.material.CompareTo(b.material));
        foreach (var o in opaqueSorting) Opaque.Add(o.renderer);
        // by queue and sorting order, then farthest first; equal depths keep their order
        sorting.Sort((a, b) =>
            a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.depth != b.depth ? b.depth.CompareTo(a.depth)
            : a.order.CompareTo(b.order));
        foreach (var s in sorting) Transparent.Add(s.renderer);
    }

    static int OpaqueQueue(Material m) => m.RenderQueue >= 0 ? m.RenderQueue : Material.GeometryQueue;

    /// <summary>The six clip planes (a, b, c, d with a·x + b·y + c·z + d ≥ 0 inside) of a row-vector view-projection.</summary>
    void SetPlanes(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float n = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (n > 0) planes[i] /= n;
        }
    }

    /// <summary>True when a local box (centre, half extents) placed by <paramref name="model"/> lies wholly outside the view of the last collection.</summary>
    internal bool Outside(Vector3 centre, Vector3 half, Matrix4x4 model)
    {
        var c = Vector3.Transform(centre, model);
        var x = new Vector3(model.M11, model.M12, model.M13) * half.X;
        var y = new Vector3(model.M21, model.M22, model.M23) * half.Y;
        var z = new Vector3(model.M31, model.M32, model.M33) * half.Z;
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // the box's reach along the plane's normal
            float reach = MathF.Abs(Vector3.Dot(n, x)) + MathF.Abs(Vector3.Dot(n, y)) + MathF.Abs(Vector3.Dot(n, z));
            if (Vector3.Dot(n, c) + p.W < -reach) return true;
        }
        return false;
    }

    /// <summary>True when a world sphere lies wholly outside the view of the last collection.</summary>
    internal bool Outside(Vector3 centre, float radius)
    {
        foreach (var p in planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return true;
        return false;
    }
}
