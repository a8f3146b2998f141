using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// The shared assets the track uses: the mesh map, the recolouring through the colour atlas, the guide-dot
/// models, the track and decoration templates and the track materials. Mesh map and recolouring are the
/// shared-assets object's; the guide-dot models and templates are the block kit's until the scene registry
/// lists them.
/// </summary>
public static class TrackAssets
{
    public static bool IsInsidePredefinedColours(Vector2 uv) => SharedAssets.IsInsidePredefinedColours(uv);

    public static void setUVColour(MeshRenderer mesh, Block.BlockColour colour) => SharedAssets.setUVColour(mesh, (int)colour);

    public static void setUVColour(MeshRenderer mesh, int column, int row) => SharedAssets.setUVColour(mesh, column, row);

    /// <summary>
    /// Adds the block kit's meshes to the shared model meshes once, so the shared-assets object's mesh map holds them.
    /// </summary>
    public static void AddKitMeshes()
    {
        if (SharedAssets.ModelMeshes.Any(m => m.fbxFileName == KIT_FILE)) return;
        foreach (var (name, mesh) in BlockKit.Meshes)
            SharedAssets.ModelMeshes.Add(new MeshSource { name = name, mesh = mesh, fbxFileName = KIT_FILE });
    }

    const string KIT_FILE = "block_kit";

    /// <summary>The shared-assets object's mesh map when it holds the kit, else the kit's own meshes.</summary>
    static SharedAssets MeshMap
    {
        get
        {
            var shared = SharedAssets.instance;
            return shared != null && shared.fbxMeshes.Any(m => m?.fbxFileName == KIT_FILE) ? shared : null;
        }
    }

    public static bool doesMeshExistInMap(string meshName) =>
        MeshMap?.doesMeshExistInMap(meshName) ?? (meshName != null && BlockKit.Meshes.ContainsKey(meshName));

    public static Mesh getMeshFromMap(string meshName)
    {
        var map = MeshMap;
        if (map != null) return map.getMeshFromMap(meshName);
        var m = BlockKit.Find(meshName);
        if (m == null) Log.Error($"Unable to find mesh {meshName?.ToLowerInvariant()} reference in {BlockKit.Meshes.Count} meshes");
        return m;
    }

    public static IReadOnlyList<DotModel> fbxDots01Lanes => BlockKit.Dots01Lanes;
    public static IReadOnlyList<DotModel> fbxDots02Lanes => BlockKit.Dots02Lanes;
    public static IReadOnlyList<DotModel> fbxDots03Lanes => BlockKit.Dots03Lanes;
    public static IReadOnlyList<DotModel> fbxStraightHolesDots => BlockKit.StraightHolesDots;

    /// <summary>A track template by name ("BASE_LEVEL", "GenericBlock", block types, boxes, "LED"), or none.</summary>
    public static bool HasTrackPrefab(string name) => Templates.Has(name);

    public static GameObject InstantiateTrackPrefab(string name) => Templates.Has(name) ? Templates.Instantiate(name) : null;

    /// <summary>The decoration template of a shape name ("DECO_GEAR"), or none.</summary>
    public static GameObject InstantiateDecoPrefab(string name) => Templates.Has(name) ? Templates.Instantiate(name) : null;

    static Material pipes, deco, transparent, locked, toBeUnlocked;

    // Without a registry each look-up searches the whole scene; while a batch of objects is built it is done once.
    static int batchDepth;
    static AssetsManager batchRegistry;

    static AssetsManager Registry => batchDepth > 0 ? batchRegistry : AssetsManager.instance;

    /// <summary>Looks the scene registry up once for every object built until the batch is disposed.</summary>
    public static IDisposable OneRegistryLookup()
    {
        if (batchDepth++ == 0) batchRegistry = AssetsManager.instance;
        return new Batch();
    }

    sealed class Batch : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--batchDepth == 0) batchRegistry = null;
        }
    }

    // The scene registry's materials when the scene has one, else the track's own.
    public static Material pipesMaterial { get => Registry?.pipesMaterial ?? pipes; set => pipes = value; }
    public static Material decoMaterial { get => Registry?.decoMaterial ?? deco; set => deco = value; }
    public static Material transparentMaterial { get => Registry?.transparentMaterial ?? transparent; set => transparent = value; }
    public static Material lockedMaterial { get => Registry?.lockedMaterial ?? locked; set => locked = value; }
    public static Material toBeUnlockedMaterial { get => Registry?.toBeUnlockedMaterial ?? toBeUnlocked; set => toBeUnlocked = value; }

    static readonly Dictionary<TrackPhysicMaterial, PhysicsMaterial> physicMaterials = new()
    {
        [TrackPhysicMaterial.Tube] = new PhysicsMaterial("tube") { Friction = 0.3f, Bounciness = 0f },
        [TrackPhysicMaterial.Rail] = new PhysicsMaterial("rail") { Friction = 0.2f, Bounciness = 0f },
        [TrackPhysicMaterial.Plateau] = new PhysicsMaterial("plateau") { Friction = 0.4f, Bounciness = 0f },
    };

    /// <summary>The physics material of tube, rail or plateau pieces.</summary>
    public static PhysicsMaterial PhysicMaterial(TrackPhysicMaterial kind) => physicMaterials[kind];

    /// <summary>Clears the recolouring cache (a new engine session).</summary>
    public static void Reset() => SharedAssets.UVsMeshColoursCached.Clear();
}
