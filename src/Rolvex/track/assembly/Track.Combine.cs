using Rolvex.Engine;

namespace Rolvex;

// Merging block and decoration meshes into a few combined meshes by lock state.
public sealed partial class Track
{
    /// <summary>The block's own enabled renderer and those of its active direct children (not start bars) join the list.</summary>
    public static void AddBlockAndChildrenToCombineMesh(Block block, List<MeshRenderer> meshFilters)
    {
        if (!block.GameObject.ActiveInHierarchy) return;
        Take(block.GameObject, block, meshFilters);
        foreach (var c in block.Transform.Children)
            if (c.GameObject.ActiveSelf && c.GameObject.GetComponent<StartBar>() == null) Take(c.GameObject, block, meshFilters);
    }

    static void Take(GameObject go, Block block, List<MeshRenderer> list)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r == null || !r.Enabled) return;
        if (r.Mesh == null) { Log.Error("Mesh filter or its mesh are empty, block:" + block.GameObject.Name); return; }
        list.Add(r);
        r.Enabled = false;
    }

    public void SetMaterialForBlockAndChildren(Block block, MeshLockedState lockState)
    {
        if (lockState == MeshLockedState.UNLOCKED) return;
        var mat = lockState == MeshLockedState.LOCKED ? TrackTemplates.lockedMaterial : TrackTemplates.toBeUnlockedMaterial;
        foreach (var go in new[] { block.GameObject }.Concat(block.Transform.Children.Select(c => c.GameObject)))
        {
            var r = go.GetComponent<MeshRenderer>();
            if (r != null && r.Enabled && r.SharedMaterial != TrackTemplates.transparentMaterial) r.SharedMaterial = mat;
        }
    }

    /// <summary>Merges the meshes in batches of at most 65,535 vertices (a single larger mesh forms a batch of its own).</summary>
    public void CombineAllMeshes(List<MeshRenderer> meshFilters, string sufix, bool addToDynamicMaterial)
    {
        vertices = 0;
        triangles = 0;
        var batch = new List<CombineInstance>();
        foreach (var r in meshFilters)
        {
            int count = r.Mesh.Vertices.Length;
            if (vertices + count > MAX_COMBINED_VERTICES)
            {
                SetCombined(batch, sufix, addToDynamicMaterial, $"... CombineMesh TRACK{sufix}, vertices:{vertices}, triangles:{triangles}");
                batch = new List<CombineInstance>();
                vertices = 0;
                triangles = 0;
            }
            batch.Add(new CombineInstance(r.Mesh, r.LocalToWorld * Transform.WorldToLocal));
            vertices += count;
            triangles += r.Mesh.Triangles.Length;
        }
        SetCombined(batch, sufix, addToDynamicMaterial, $"Final TRACK{sufix}. CombineMesh, vertices:{vertices}, triangles:{triangles}");
    }

    public void setCombineMesh(List<CombineInstance> combine, string sufix, bool addToDYnamicMaterial) =>
        SetCombined(combine, sufix, addToDYnamicMaterial, null);

    /// <summary>
    /// The menu's tower in a window is merged on a worker, one batch after another, so that its frames keep drawing; each
    /// mesh is taken on the main thread once made (under the menu's opening curtain or the carousel). Race tracks and
    /// headless runs, whose frames never wait for a worker, merge at once.
    /// </summary>
    bool CombinesOnWorker => type == LevelType.MENU && !Application.IsHeadless;

    // the batches merged on the worker, in order
    Task combining = Task.CompletedTask;

    void SetCombined(List<CombineInstance> combine, string sufix, bool addToDynamicMaterial, string made)
    {
        var go = createCombineMeshObject(sufix);
        var r = go.GetComponent<MeshRenderer>();
        if (addToDynamicMaterial) meshRendererList.Add(r);
        string name = go.Name;
        if (!CombinesOnWorker)
        {
            if (made != null) Log.Info(made);
            r.Mesh = MeshCombiner.Combine(combine, name);
            return;
        }
        combining = combining.ContinueWith(_ =>
        {
            Mesh mesh = null;
            try { mesh = MeshCombiner.Combine(combine, name); }
            catch (Exception e) { MainThread.Post(() => Log.Error($"Combining {name} failed: {e}")); return; }
            MainThread.Post(() =>
            {
                if (r.IsDestroyed) return;
                r.Mesh = mesh;
                if (made != null) Log.Info(made);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>A new object from the combined-mesh template of the suffix, under the root, on its render layer.</summary>
    public GameObject createCombineMeshObject(string sufix)
    {
        var template = Transform.Find(COMBINED_MESH + sufix)?.GameObject.GetComponent<MeshRenderer>();
        var go = new GameObject(CombinedInstanceName(sufix), Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = template?.SharedMaterial ?? (sufix == "_DECO" ? TrackTemplates.decoMaterial : TrackTemplates.pipesMaterial);
        int layer = RenderLayers.NameToLayer(sufix == "_DECO" ? "Decorations" : "Tube");
        if (layer >= 0) r.RenderLayer = layer;
        return go;
    }

    /// <summary>The name of a combined mesh made for a suffix ("", "_TO_BE_UNLOCKED", "_LOCKED", "_DECO").</summary>
    public static string CombinedInstanceName(string sufix) => "combined_mesh" + sufix.ToLowerInvariant() + "_track_instance";

    /// <summary>Triangles of the track's combined meshes.</summary>
    public int CombinedTriangleCount() =>
        GameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name.StartsWith("combined_mesh", StringComparison.Ordinal) && r.Mesh != null).Sum(r => r.Mesh.TriangleCount);
}
