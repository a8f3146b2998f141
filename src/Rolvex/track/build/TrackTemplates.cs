using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// Registers the track's object templates by name: the track root "BASE_LEVEL" with its combined-mesh
/// templates, "GenericBlock", the start blocks (which carry the path builder), the trigger boxes and one
/// template per decoration shape.
/// </summary>
public static class TrackTemplates
{
    public static readonly string[] StartBlocks = { "START_END", "START_2LANES_END", "START_3LANES_END" };

    public static void RegisterAll()
    {
        EnsureMaterials();
        TrackAssets.AddKitMeshes();
        Templates.Register(LevelsManager.BASE_LEVEL, BaseLevel);
        Templates.Register("GenericBlock", () => NewBlock("GenericBlock"));
        foreach (var name in StartBlocks) Templates.Register(name, () => StartBlock(name));
        Templates.Register("START_BOX", () => Box("START_BOX"));
        Templates.Register("BOX_TRIGGER", () => Box("BOX_TRIGGER"));
        foreach (var type in Enum.GetValues<Decoration.DecoType>())
        {
            var t = type;
            Templates.Register(t.ToString(), () => Deco(t));
        }
    }

    static void EnsureMaterials()
    {
        TrackAssets.pipesMaterial ??= AtlasMaterial("pipes");
        TrackAssets.decoMaterial ??= AtlasMaterial("deco");
        TrackAssets.transparentMaterial ??= new Material(Shaders.Transparent, "transparent");
        TrackAssets.lockedMaterial ??= new Material(Shaders.Lit, "locked") { Color = new ColorF(0.45f, 0.45f, 0.5f) };
        TrackAssets.toBeUnlockedMaterial ??= new Material(Shaders.Lit, "to_be_unlocked") { Color = new ColorF(0.75f, 0.75f, 0.8f) };
    }

    /// <summary>A lit material on the colour atlas.</summary>
    static Material AtlasMaterial(string name) => new(Shaders.Lit, name) { MainTexture = Core.ColourAtlas.Texture };

    static GameObject staging;

    /// <summary>
    /// An inactive holder under which templates are built, so their components wake only once the object is
    /// placed in an active tree, not on the way there.
    /// </summary>
    internal static Transform Staging
    {
        get
        {
            if (staging == null || staging.IsDestroyed)
            {
                staging = new GameObject("TrackTemplates");
                staging.SetActive(false);
            }
            return staging.Transform;
        }
    }

    static GameObject BaseLevel()
    {
        var root = new GameObject(LevelsManager.BASE_LEVEL, Staging);
        root.AddComponent<Track>();
        foreach (var suffix in new[] { "", "_TO_BE_UNLOCKED", "_LOCKED", "_DECO" })
        {
            var t = new GameObject(Track.COMBINED_MESH + suffix, root.Transform);
            var r = t.AddComponent<MeshRenderer>();
            r.SharedMaterial = suffix switch
            {
                "_DECO" => TrackAssets.decoMaterial,
                "_LOCKED" => TrackAssets.lockedMaterial,
                "_TO_BE_UNLOCKED" => TrackAssets.toBeUnlockedMaterial,
                _ => TrackAssets.pipesMaterial,
            };
            r.Enabled = false;
        }
        return root;
    }

    static GameObject NewBlock(string name)
    {
        var go = new GameObject(name, Staging);
        go.AddComponent<MeshRenderer>().SharedMaterial = TrackAssets.pipesMaterial;
        go.AddComponent<MeshCollider>();
        go.AddComponent<Block>();
        go.Layer = Block.TubeLayer;
        return go;
    }

    /// <summary>A start block shaped from the kit: meshes, connectors and dots are part of the template.</summary>
    internal static GameObject StartBlock(string name)
    {
        var go = KitBlock(name);
        go.AddComponent<PathBuilder>();
        return go;
    }

    /// <summary>A block of a non-generic kit type: meshes, connectors and dots are part of the template.</summary>
    internal static GameObject KitBlock(string name)
    {
        var go = NewBlock(name);
        var type = BlockKit.TypeRecord(name);
        var block = go.GetComponent<Block>();
        string phys = BlockKit.PhysicsBase(type.meshBaseName);
        go.GetComponent<MeshRenderer>().Mesh = BlockKit.Find(type.meshBaseName + "_green");
        block.simMesh = BlockKit.Find(phys + "_sim");
        var collider = go.GetComponent<MeshCollider>();
        collider.Mesh = block.simMesh;
        collider.Material = TrackAssets.PhysicMaterial(TrackPhysicMaterial.Tube);
        block.minSpeed = type.minSpeed;
        block.guideDotsLocal = (Block.Dots01LanesFor(phys) ?? Array.Empty<System.Numerics.Vector3>());
        foreach (var o in type.startConnectors.offsets) Block.CreateStartingPoint(go).Transform.LocalPosition = o;
        foreach (var o in type.endConnectors.offsets) Block.CreateEndingPoint(go).Transform.LocalPosition = o;
        return go;
    }

    internal static GameObject Box(string name)
    {
        var go = new GameObject(name, Staging);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent<BoxTrigger>();
        return go;
    }

    static GameObject Deco(Decoration.DecoType type)
    {
        var go = new GameObject(type.ToString(), Staging);
        go.AddComponent<MeshRenderer>().SharedMaterial = TrackAssets.decoMaterial;
        go.GetComponent<MeshRenderer>().Mesh = BlockKit.Find(type.ToString());
        go.AddComponent<Decoration>().type = type;
        return go;
    }
}
