using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// What one camera draws this frame: the visible renderers of its culling mask, opaque ones first, then
/// the transparent ones from back to front. Backend independent.
/// </summary>
internal sealed class RenderList
{
    public readonly List<MeshRenderer> Opaque = new();
    public readonly List<MeshRenderer> Transparent = new();
    readonly List<(int queue, int sortingOrder, float depth, int order, MeshRenderer renderer)> sorting = new();

    public void Collect(Camera camera)
    {
        Opaque.Clear();
        Transparent.Clear();
        sorting.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !RenderLayers.Contains(camera.CullingMask, r.RenderLayer)) continue;
            if (r.SharedMaterial.IsTransparent)
            {
                int queue = r.SharedMaterial.RenderQueue >= 0 ? r.SharedMaterial.RenderQueue : Material.TransparentQueue;
                sorting.Add((queue, r.SortingOrder, Vector3.Dot(r.WorldBoundsCentre() - eye, forward), sorting.Count, r));
            }
            else Opaque.Add(r);
        }
        // grouped by material, so that the backend switches material state less often
        Opaque.Sort((a, b) => a.SharedMaterial.Id.CompareTo(b.SharedMaterial.Id));
        // by queue and sorting order, then farthest first; equal depths keep their order
        sorting.Sort((a, b) =>
            a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.depth != b.depth ? b.depth.CompareTo(a.depth)
            : a.order.CompareTo(b.order));
        foreach (var s in sorting) Transparent.Add(s.renderer);
    }
}
