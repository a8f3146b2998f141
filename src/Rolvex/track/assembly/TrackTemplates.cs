using Rolvex.Core;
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
        BlockKit.AddToModelMeshes();
        Templates.Register(LevelsManager.BASE_LEVEL, BaseLevel);
        Templates.Register("GenericBlock", () => NewBlock("GenericBlock"));
        Templates.Register(Block.FINISH_LINE, FinishLine);
        Templates.Register(Block.FINISH_BASKET, FinishBasket);
        foreach (var name in StartBlocks) Templates.Register(name, () => StartBlock(name));
        Templates.Register("START_BOX", () => Box("START_BOX"));
        Templates.Register("BOX_TRIGGER", () => Box("BOX_TRIGGER"));
        Templates.Register("BOX_SET_CAMERA_POSITION_FROM_BALL", () => Volume<SetCameraPositionFromBall>("BOX_SET_CAMERA_POSITION_FROM_BALL"));
        Templates.Register("BOX_SET_CAMERA_POSITION_PRIORITY", () => Volume<SetCameraPositionPriority>("BOX_SET_CAMERA_POSITION_PRIORITY"));
        Templates.Register("BOX_SET_CAMERA_POSITION", () => Volume<SetCameraPosition>("BOX_SET_CAMERA_POSITION"));
        Templates.Register("BOX_SET_CAMERA_ROTATION", () => Volume<SetCameraRotation>("BOX_SET_CAMERA_ROTATION"));
        Templates.Register("BOX_SET_SEGMENT_ENDING_ORIENTATION", () => Volume<SetSegmentEndingOrientation>("BOX_SET_SEGMENT_ENDING_ORIENTATION"));
        Templates.Register("LED", Led);
        Templates.Register(TeleportControl.FLASH_BALL_TEMPLATE, FlashBall);
        foreach (var name in ObstacleKinds.All.Concat(ObstacleKinds.ThreeLanes).Append(ObstacleKinds.MASSIVE_FINISH).Append(ObstacleKinds.TIME_TRIAL_CHECKPOINT)) Templates.Register(name, () => ObstacleBlock(name));
        foreach (var type in Enum.GetValues<Decoration.DecoType>())
        {
            var t = type;
            Templates.Register(t.ToString(), () => Deco(t));
        }
    }

    static Material pipes, deco, transparent, locked, toBeUnlocked;
    static TrackTemplates() => EngineLoop.Resetting += () => { pipes = deco = transparent = locked = toBeUnlocked = null; staging = null; };

    // The scene registry's track materials where it has them, else the track's own.
    public static Material pipesMaterial => AssetsManager.instance?.pipesMaterial ?? pipes;
    public static Material decoMaterial => AssetsManager.instance?.decoMaterial ?? deco;
    public static Material transparentMaterial => AssetsManager.instance?.transparentMaterial ?? transparent;
    public static Material lockedMaterial => AssetsManager.instance?.lockedMaterial ?? locked;
    public static Material toBeUnlockedMaterial => AssetsManager.instance?.toBeUnlockedMaterial ?? toBeUnlocked;

    static void EnsureMaterials()
    {
        pipes ??= AtlasMaterial("pipes");
        deco ??= AtlasMaterial("deco");
        transparent ??= new Material(Shaders.Transparent, "transparent");
        locked ??= new Material(Shaders.Lit, "locked") { Color = new ColorF(0.45f, 0.45f, 0.5f) };
        toBeUnlocked ??= new Material(Shaders.Lit, "to_be_unlocked") { Color = new ColorF(0.75f, 0.75f, 0.8f) };
    }

    /// <summary>A lit material on the colour atlas.</summary>
    static Material AtlasMaterial(string name) => new(Shaders.Lit, name) { MainTexture = ColourAtlas.Texture };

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
                "_DECO" => decoMaterial,
                "_LOCKED" => lockedMaterial,
                "_TO_BE_UNLOCKED" => toBeUnlockedMaterial,
                _ => pipesMaterial,
            };
            r.Enabled = false;
        }
        return root;
    }

    static GameObject NewBlock(string name)
    {
        var go = new GameObject(name, Staging);
        go.AddComponent<MeshRenderer>().SharedMaterial = pipesMaterial;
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
        StartGate(go, BlockKit.TypeRecord(name));
        return go;
    }

    /// <summary>
    /// The start bar across the start block's exit, level with the waiting marbles; lifted when the race starts. The
    /// marbles are held by the count-down, so the bar is drawn and not solid.
    /// </summary>
    static void StartGate(GameObject block, JsonDtos.BlockTypeDto type)
    {
        var exits = type.endConnectors.offsets;
        if (exits.Length == 0) return;
        var centre = System.Numerics.Vector3.Zero;
        foreach (var o in exits) centre += (System.Numerics.Vector3)o;
        centre /= exits.Length;
        var half = new System.Numerics.Vector3(exits.Length * KitConstants.LANE_SPACING / 2f - 0.1f, 0.035f, 0.035f);
        var bar = ObstacleParts.Box(block.Transform, "StartBar", centre - new System.Numerics.Vector3(0, KitConstants.DOT_DEPTH, 0),
            half, ObstacleParts.Paint(Block.BlockColour.White));
        bar.AddComponent<StartBar>();
    }

    /// <summary>The finish line: a generic block with the confetti that celebrates the first finisher.</summary>
    static GameObject FinishLine()
    {
        var go = NewBlock(Block.FINISH_LINE);
        ObstacleTemplates.FinishConfetti(go);
        return go;
    }

    /// <summary>Generic block types built from a template of their own rather than "GenericBlock".</summary>
    public static bool HasOwnTemplate(string typeName) => typeName is Block.FINISH_LINE or Block.FINISH_BASKET;

    /// <summary>The name of the finish basket's child that holds its bottom; switched off, the bottom opens.</summary>
    public const string BASKET_BOTTOM = "basket_bottom";

    /// <summary>
    /// The finish basket: a generic block whose bottom is a child of its own, tagged "SpecialPart", with the bottom's
    /// collider (a child block, switched with the basket's) and its mesh, drawn apart from the track's combined mesh.
    /// </summary>
    static GameObject FinishBasket()
    {
        var go = NewBlock(Block.FINISH_BASKET);
        var type = BlockKit.TypeRecord(Block.FINISH_BASKET);
        var bottom = new GameObject(BASKET_BOTTOM, go.Transform) { Tag = fsm.DropBallsFromFinishLineAction.SPECIAL_PART_TAG, Layer = Block.TubeLayer };
        var collider = bottom.AddComponent<MeshCollider>();
        collider.Mesh = BlockKit.Find(BlockKit.BasketBottomMesh(BlockKit.PhysicsBase(type.meshBaseName), "sim"));
        collider.Material = BlockKit.PhysicMaterial(TrackPhysicMaterial.Tube);
        var block = bottom.AddComponent<Block>();
        block.isChild = true;
        block.combineWithBigMesh = false;
        block.simMesh = collider.Mesh;
        block.typeDto = new JsonDtos.BlockTypeDto { name = Block.FINISH_BASKET + "_BOTTOM" };
        // a grandchild, so the basket's combining of its children's meshes leaves it out
        var drawn = new GameObject(BASKET_BOTTOM + "_mesh", bottom.Transform);
        var renderer = drawn.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = pipesMaterial;
        renderer.Mesh = BlockKit.Find(BlockKit.BasketBottomMesh(type.meshBaseName, "green"));
        return go;
    }

    /// <summary>An obstacle block: its kit pipe with the obstacle's parts; drawn on its own, since its parts move.</summary>
    static GameObject ObstacleBlock(string name)
    {
        var go = KitBlock(name);
        go.GetComponent<Block>().combineWithBigMesh = false;
        ObstacleTemplates.Build(name, go);
        return go;
    }

    /// <summary>A non-generic block shaped from the kit: meshes, connectors and dots are part of the template.</summary>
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
        collider.Material = BlockKit.PhysicMaterial(TrackPhysicMaterial.Tube);
        block.minSpeed = type.minSpeed;
        block.guideDotsLocal = (Block.Dots01LanesFor(phys) ?? Array.Empty<System.Numerics.Vector3>());
        foreach (var o in type.startConnectors.offsets) Block.CreateStartingPoint(go).Transform.LocalPosition = o;
        foreach (var o in type.endConnectors.offsets) Block.CreateEndingPoint(go).Transform.LocalPosition = o;
        return go;
    }

    static GameObject Volume<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name, Staging);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent<T>();
        return go;
    }

    static readonly System.Numerics.Vector3 LedHalf = new(0.05f, 0.05f, 0.05f);

    /// <summary>A zoom-out LED: a white cap that blinks in its row's colour.</summary>
    static GameObject Led()
    {
        var go = new GameObject("LED", Staging);
        var light = go.AddComponent<LedLight>();
        var cap = ObstacleParts.Round(go.Transform, "cap", System.Numerics.Vector3.Zero, LedHalf, KitConstants.WHITE_UV);
        light.mr = cap.GetComponent<MeshRenderer>();
        light.materialWhiteOff = cap.GetComponent<MeshRenderer>().SharedMaterial;
        light.materialGreen = new Material(Shaders.Unlit, "led_green");
        light.materialYellow = new Material(Shaders.Unlit, "led_yellow");
        light.materialBlue = new Material(Shaders.Unlit, "led_blue");
        light.led = ObstacleParts.Round(go.Transform, "glow", System.Numerics.Vector3.Zero, LedHalf * 1.6f, KitConstants.WHITE_UV);
        light.led.GetComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.Transparent, "led_glow") { Color = new ColorF(1f, 1f, 1f, 0.35f) };
        light.led.SetActive(false);
        return go;
    }

    /// <summary>The flash of a teleported marble: a white ball that swells and fades, ending with its end event.</summary>
    static GameObject FlashBall()
    {
        var go = new GameObject(TeleportControl.FLASH_BALL_TEMPLATE, Staging);
        ObstacleParts.Round(go.Transform, "flash", System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.2f, 0.2f, 0.2f), KitConstants.WHITE_UV);
        var clip = new AnimationClip("flash", 0.3f)
            .Scale("flash", (0f, new System.Numerics.Vector3(0.3f)), (0.15f, new System.Numerics.Vector3(1.4f)), (0.3f, new System.Numerics.Vector3(0.1f)))
            .Event(0.3f, TeleportFlashBall.END_EVENT);
        ObstacleParts.Animate(go, ("flash", clip));
        go.AddComponent<TeleportFlashBall>();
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
        go.AddComponent<MeshRenderer>().SharedMaterial = decoMaterial;
        go.GetComponent<MeshRenderer>().Mesh = BlockKit.Find(type.ToString());
        go.AddComponent<Decoration>().type = type;
        return go;
    }
}
