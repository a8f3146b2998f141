using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// The procedural block kit: for every block type its drawn mesh ("&lt;base&gt;_green"), its collision mesh
/// ("&lt;base&gt;_sim"), its guide dots ("&lt;base&gt;_Dots") and its type record. Built once and shared.
/// </summary>
public static class BlockKit
{
    [ProcessWide("the block kit: meshes, dots and type records made once (on a worker) from code and content, never changed after")]
    static Dictionary<string, Mesh> meshes;
    [ProcessWide("the block kit: meshes, dots and type records made once (on a worker) from code and content, never changed after")]
    static List<DotModel> dots01, dots02, dots03, dotsHoles;
    [ProcessWide("the block kit: meshes, dots and type records made once (on a worker) from code and content, never changed after")]
    static Dictionary<string, BlockTypeDto> types;

    /// <summary>The physics base name: the mesh base without a leading "riel_".</summary>
    public static string PhysicsBase(string meshBase) => meshBase.StartsWith("riel_", StringComparison.Ordinal) ? meshBase[5..] : meshBase;

    static readonly object gate = new();
    [ProcessWide("the one build of the kit, which every reader waits for")]
    static Task building;

    /// <summary>Starts making the kit on a worker thread (once), so that the start-up finds it made; every reader waits for it.</summary>
    public static void Prefetch()
    {
        lock (gate) building ??= Task.Run(Ensure);
    }

    static void Ensure()
    {
        if (Volatile.Read(ref meshes) != null) return;
        lock (gate) Make();
    }

    static void Make()
    {
        if (meshes != null) return;
        var map = new Dictionary<string, Mesh>();
        dots01 = new(); dots02 = new(); dots03 = new(); dotsHoles = new();
        types = new Dictionary<string, BlockTypeDto>();
        foreach (var s in ShapeCatalogue.All)
        {
            string phys = PhysicsBase(s.MeshBase);
            map[s.MeshBase.ToLowerInvariant() + "_green"] = PieceMeshes.Render(s).ToMesh(s.MeshBase + "_green");
            map[phys.ToLowerInvariant() + "_sim"] = PieceMeshes.Collision(s).ToMesh(phys + "_sim");
            var dm = new DotModel(phys + "_Dots", PieceMeshes.Dots(s));
            string lower = phys.ToLowerInvariant();
            (lower.Contains("hole") ? dotsHoles : lower.Contains("3lanes") ? dots03 : lower.Contains("2lanes") ? dots02 : dots01).Add(dm);
            types[s.TypeName] = TypeRecord(s);
            if (s.Style == ShapeStyle.Basket)
            {
                map[BasketBottomMesh(s.MeshBase, "green")] = PieceMeshes.BasketBottomRender().ToMesh(BasketBottomMesh(s.MeshBase, "green"));
                map[BasketBottomMesh(phys, "sim")] = PieceMeshes.BasketBottomCollision().ToMesh(BasketBottomMesh(phys, "sim"));
            }
        }
        foreach (var (name, mesh) in DecorationMeshes.Build()) map[name.ToLowerInvariant()] = mesh;
        Volatile.Write(ref meshes, map);
    }

    /// <summary>The name of a basket's separate bottom mesh ("&lt;base&gt;_bottom_green" or "&lt;base&gt;_bottom_sim").</summary>
    public static string BasketBottomMesh(string meshBase, string kind) => (meshBase + "_bottom_" + kind).ToLowerInvariant();

    static BlockTypeDto TypeRecord(BlockShape s) => new()
    {
        name = s.TypeName,
        isGeneric = s.Generic,
        minSpeed = s.MinSpeed,
        meshBaseName = s.MeshBase,
        startConnectors = new ConnectorOffsetArray { offsets = s.StartConnectors().Select(v => new SerializableVector3(v)).ToArray() },
        endConnectors = new ConnectorOffsetArray { offsets = s.EndConnectors().Select(v => new SerializableVector3(v)).ToArray() },
        soundName = s.Sound,
    };

    /// <summary>Every mesh of the kit by lower-cased name (blocks and decorations).</summary>
    public static IReadOnlyDictionary<string, Mesh> Meshes { get { Ensure(); return meshes; } }

    public static IReadOnlyList<DotModel> Dots01Lanes { get { Ensure(); return dots01; } }
    public static IReadOnlyList<DotModel> Dots02Lanes { get { Ensure(); return dots02; } }
    public static IReadOnlyList<DotModel> Dots03Lanes { get { Ensure(); return dots03; } }
    public static IReadOnlyList<DotModel> StraightHolesDots { get { Ensure(); return dotsHoles; } }

    /// <summary>The type records of every block of the kit, in catalogue order.</summary>
    public static IEnumerable<BlockTypeDto> TypeRecords { get { Ensure(); return ShapeCatalogue.All.Select(s => types[s.TypeName]); } }

    public static BlockTypeDto TypeRecord(string typeName) { Ensure(); return types.GetValueOrDefault(typeName); }

    public static Mesh Find(string name) { Ensure(); return name == null ? null : meshes.GetValueOrDefault(name.ToLowerInvariant()); }

    const string MODEL_FILE = "block_kit";

    /// <summary>Adds the kit's meshes to the game's model meshes once, so the mesh map holds them.</summary>
    public static void AddToModelMeshes()
    {
        if (SharedAssets.ModelMeshes.Any(m => m.fbxFileName == MODEL_FILE)) return;
        foreach (var (name, mesh) in Meshes)
            SharedAssets.ModelMeshes.Add(new MeshSource { name = name, mesh = mesh, fbxFileName = MODEL_FILE });
    }

    static readonly Dictionary<TrackPhysicMaterial, PhysicsMaterial> physicMaterials = new()
    {
        [TrackPhysicMaterial.Tube] = new PhysicsMaterial("tube") { Friction = 0.3f, Bounciness = 0f },
        [TrackPhysicMaterial.Rail] = new PhysicsMaterial("rail") { Friction = 0.2f, Bounciness = 0f },
        [TrackPhysicMaterial.Plateau] = new PhysicsMaterial("plateau") { Friction = 0.4f, Bounciness = 0f },
    };

    /// <summary>The physics material of tube, rail or plateau pieces.</summary>
    public static PhysicsMaterial PhysicMaterial(TrackPhysicMaterial kind) => physicMaterials[kind];
}
