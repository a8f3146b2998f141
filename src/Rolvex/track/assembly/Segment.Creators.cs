/*
 * Builds the scene objects of a segment from its data records: blocks, box and camera triggers and
 * decorations, plus rows of LEDs. The record creators share one path: instantiate a template, pose
 * it under the given parent, then copy the record's fields onto its component, with null as the
 * result when there is no template. Blocks are posed by their own code because their rotation is
 * combined with the segment's; the other records go through Place. The LED rows follow the lane
 * dots of the segment's first block, so that block must be in position before createLeds runs.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

// The creators of a segment's content and its zoom-out LED rows.
public sealed partial class Segment
{
    /// <summary>Creates a block from its record; a missing type or template is logged and the block skipped.</summary>
    public static Block CreateBlock(Transform parent, BlockDto blockDto, Segment segment, IEnumerable<BlockTypeDto> blockTypeDtos)
    {
        // The name must match exactly and the first match wins; a null catalogue ends in the same
        // logged refusal as an unknown name.
        var typeDto = blockTypeDtos?.FirstOrDefault(t => t.name == blockDto.typeName);
        if (typeDto == null) { Log.Error("Block type " + blockDto.typeName + " has not been found."); return null; }
        // the finish line (its confetti) and the finish basket (its bottom) are generic but have templates of their own
        string template = typeDto.isGeneric && !TrackTemplates.HasOwnTemplate(typeDto.name) ? "GenericBlock" : typeDto.name;
        var go = Templates.Instantiate(template);
        if (go == null) { Log.Error($"Prefab for {typeDto.name} has not been found."); return null; }
        var block = go.GetComponent<Block>();
        // The instance already exists at this point, so it is destroyed rather than left behind
        // without a block.
        if (block == null) { Log.Error($"Prefab for {typeDto.name} has no block."); GameObject.DestroyImmediate(go); return null; }
        go.Transform.Position = blockDto.position;
        block.segment = segment;
        var segRotation = segment != null ? segment.Transform.Rotation : Quaternion.Identity;
        // This is a world rotation, set before parenting so that SetParent, which keeps the world
        // pose, carries it over unchanged.
        go.Transform.Rotation = MathUtil.Euler(blockDto.rotation) * segRotation;
        go.Transform.SetParent(parent, true);
        // Replaces the local position that parenting worked out, so the record's position counts
        // from the parent.
        go.Transform.LocalPosition = blockDto.position;
        block.typeDto = typeDto;
        block.colour = blockDto.colour;
        block.startsNewColour = (Block.BlockNewColourAction)blockDto.startsNewColour;
        foreach (var j in blockDto.joints.connectors ?? Array.Empty<SerializableVector3>())
            Block.CreateStartingJoint(go).Transform.LocalPosition = j;
        // A generic block has its type, colour and Flipped set before the refresh and minSpeed
        // after it; keep that order. Other blocks only take their colour.
        if (typeDto.isGeneric)
        {
            block.Flipped = blockDto.flipped;
            block.RefreshBlockBasedOnTypeDto();
            block.minSpeed = blockDto.minSpeed;
        }
        else block.SetColour(blockDto.colour);
        if (typeDto.name == LoopCameraView.BLOCK) LoopCameraView.Place(block);
        // Only step 0 blocks of a START or MENUSTART segment take the record's index, and only if
        // they carry a PathBuilder; without a segment this is skipped.
        if (segment != null && (segment.type == SegmentType.START || segment.type == SegmentType.MENUSTART) && blockDto.step == 0)
        {
            var builder = go.GetComponent<PathBuilder>();
            if (builder != null) builder.uniqueIndex = (PathBuilderUniqueIndex)blockDto.index;
        }
        return block;
    }

    static GameObject Place(Transform parent, string template, SerializableVector3 position, SerializableVector3 rotation, SerializableVector3 scale) =>
        Place(parent, Templates.Instantiate(template), position, rotation, scale);

    /// <summary>Puts a new object at the record's pose: turned, made a child keeping its world pose, then local position and scale.</summary>
    static GameObject Place(Transform parent, GameObject go, SerializableVector3 position, SerializableVector3 rotation, SerializableVector3 scale)
    {
        // Lets a missing template pass through as null, so that the caller decides whether to log
        // it.
        if (go == null) return null;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(rotation);
        go.Transform.SetParent(parent, true);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    public static BoxTrigger CreateBoxTrigger(Transform parent, BoxTriggerDto dto)
    {
        string template = dto.triggerType == BoxTriggerType.START ? "START_BOX" : "BOX_TRIGGER";
        var go = Place(parent, template, dto.position, dto.rotation, dto.scale);
        if (go == null) { Log.Error($"Prefab for {template} has not been found."); return null; }
        var box = go.GetComponent<BoxTrigger>() ?? go.AddComponent<BoxTrigger>();
        box.triggerType = dto.triggerType;
        box.triggerIndex = dto.triggerIndex;
        // A START box takes only its type and index from the record; its other fields keep the
        // values they had.
        if (dto.triggerType != BoxTriggerType.START)
        {
            box.randomDelaySecs = dto.randomDelaySecs;
            box.chanceSpeedBooster = dto.chanceSpeedBooster;
            box.chanceJumpBooster = dto.chanceJumpBooster;
            box.chanceShrinkBooster = dto.chanceShrinkBooster;
            box.chanceGhostBooster = dto.chanceGhostBooster;
            box.positionFromBall = dto.positionFromBall;
        }
        return box;
    }

    /// <summary>
    /// Gives null without logging when the template is missing or lacks the component; unlike
    /// CreateBoxTrigger, it does not add one.
    /// </summary>
    static T CameraBox<T>(Transform parent, string template, SerializableVector3 position, SerializableVector3 rotation, SerializableVector3 scale) where T : class =>
        Place(parent, template, position, rotation, scale)?.GetComponent<T>();

    public static SetCameraPositionFromBall CreateCameraPosTrigger(Transform parent, TriggerCameraPosFromBallDto dto)
    {
        var box = CameraBox<SetCameraPositionFromBall>(parent, "BOX_SET_CAMERA_POSITION_FROM_BALL", dto.position, dto.rotation, dto.scale);
        box?.FromRecord(dto);
        return box;
    }

    public static SetCameraPositionPriority CreateCameraPriorityTrigger(Transform parent, TriggerCameraPosPriorityDto dto)
    {
        var box = CameraBox<SetCameraPositionPriority>(parent, "BOX_SET_CAMERA_POSITION_PRIORITY", dto.position, dto.rotation, dto.scale);
        // The record is read together with the parent's world position, which the other two camera
        // box creators do not pass.
        box?.FromRecord(dto, parent.Position);
        return box;
    }

    public static SetSegmentEndingOrientation CreateSegmentEndingOrientationTrigger(Transform parent, TriggerSegmentEndingOrientationDto dto)
    {
        var box = CameraBox<SetSegmentEndingOrientation>(parent, "BOX_SET_SEGMENT_ENDING_ORIENTATION", dto.position, dto.rotation, dto.scale);
        box?.FromRecord(dto);
        return box;
    }

    /// <summary>Creates a decoration from its record; a shape without a template is logged and skipped.</summary>
    public static Decoration CreateDecoration(Transform parent, DecorationDto dto)
    {
        // The template is looked up by the enum member's name, so a new decoration type needs a
        // template named exactly like it.
        var go = Place(parent, Templates.Instantiate(dto.type.ToString()), dto.position, dto.rotation, dto.scale);
        if (go == null) { Log.Error("Decoration template " + dto.type + " has not been found."); return null; }
        var deco = go.GetComponent<Decoration>() ?? go.AddComponent<Decoration>();
        deco.type = dto.type;
        return deco;
    }

    /// <summary>Rows of LEDs along the first block's outer lanes, left and right.</summary>
    public static void createLeds(Segment segment, Block.BlockColour colour)
    {
        var b = segment.first;
        if (b == null) { Log.Error("Unable to create led lights, lane dots was not valid."); return; }
        // Must run before the lane count and lane dots are read below.
        b.extractDotLanes();
        if (b.totalLanes < 1 || b.totalLanes > 3) { Log.Error("Unable to create led lights, lane dots was not valid."); return; }
        placeLedsAlongDots(segment, b.guideDotsLocalLanes[0], colour, new Vector3(-1, 0, 0));
        // With three lanes the rows use lanes 0 and 2; with one lane both use lane 0 and differ
        // only in the side they are shifted to.
        placeLedsAlongDots(segment, b.guideDotsLocalLanes[b.totalLanes - 1], colour, new Vector3(1, 0, 0));
    }

    /// <summary>LEDs on dots 0, 2, 4, 6 and 8 of a lane, 0.2 s apart.</summary>
    public static List<Vector3> placeLedsAlongDots(Segment segment, Vector3[] dots_local, Block.BlockColour colour, Vector3 shift)
    {
        var placed = new List<Vector3>();
        // The first dot has no previous dot to give a direction, so it uses this half turn about
        // Y, which takes a shift of (-1, 0, 0) to (1, 0, 0).
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Dots are local to the first block; this matrix takes them to world space.
        var m = segment.first.Transform.LocalToWorld;
        Vector3 prev = default;
        for (int i = 0; i < 10 && i < dots_local.Length; i++)
        {
            var p = Vector3.Transform(dots_local[i], m);
            if (i >= 1) q = MathUtil.LookRotation(p - prev, Vector3.UnitY);
            prev = p;
            // Odd dots get no LED but still update prev, so the LED on dot 2 faces along the step
            // from dot 1, not from dot 0.
            if (i % 2 == 1) continue;
            // Moves 0.415 sideways relative to the lane direction and 0.7 up the world Y axis: a
            // first dot at the origin with shift (-1, 0, 0) gives (0.415, 0.7, 0).
            var at = p + Vector3.Transform(shift, q) * 0.415f + new Vector3(0, 0.7f, 0);
            placed.Add(at);
            var led = Templates.Instantiate("LED");
            // The position is already in the returned list, which therefore counts places even
            // where no LED object was made.
            if (led == null) continue;
            led.Transform.SetParent(segment.Transform, false);
            // Set after parenting and in world space, so the segment's own pose does not displace
            // the LED.
            led.Transform.SetPositionAndRotation(at, q);
            led.GetComponent<LedLight>()?.Setup(colour, i * 0.1f);
        }
        return placed;
    }
}
