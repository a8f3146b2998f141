/*
 * Turns a segment's record into live child objects and keeps what later code needs from it, such
 * as the first and last block, the colour and the camera offset. ReconstructSegment copies the
 * plain fields, creates the blocks, then the trigger boxes and decorations, paints the blocks and
 * fills the start grid last. UpdateColour finds blocks by searching the children, so it only has
 * an effect once they exist. The grid is stored in local coordinates, so StartGridWorldPositions
 * follows a later Reposition.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>One piece of a track: rebuilds its blocks, boxes, decorations and start grid from its record.</summary>
public sealed partial class Segment : Component
{
    public enum SegmentType { START = 0, SPEED = 1, GHOST = 2, JUMP = 3, SHRINK = 4, END = 5, MENU = 6, MENUSELECTOR = 7, MENUSTATIONNUMBER = 8, MENUSTART = 9 }

    public static readonly Vector3 DEFAULT_CAMERA_POSITION_FROM_BALL = new(-0.4f, 0.3f, -0.25f);

    public string id;
    public string description;
    public Block.BlockColour colour = Block.BlockColour.Blank;
    public SegmentType type = SegmentType.SPEED;
    public Vector3 cameraPositionFromBall = DEFAULT_CAMERA_POSITION_FROM_BALL;
    public Block first;
    public Block last;

    public void ReconstructSegment(SegmentDto segmentDto, Block.BlockColour segColour, IEnumerable<BlockTypeDto> blockTypeDtos)
    {
        id = segmentDto.id;
        type = segmentDto.type;
        Vector3 cam = segmentDto.cameraPositionFromBall;
        // A zero vector in the record counts as no offset given, so a record cannot ask for an
        // offset of exactly zero.
        cameraPositionFromBall = cam == Vector3.Zero ? DEFAULT_CAMERA_POSITION_FROM_BALL : cam;
        colour = segColour;
        description = segmentDto.description;

        var records = segmentDto.blocks.blocks ?? Array.Empty<BlockDto>();
        BlockDto firstDto = null, lastDto = null;
        foreach (var b in records)
        {
            // First is the lowest index among records of step 0, last the highest index at any
            // step: records (index 4, step 0), (2, 0) and (7, 3) give first 2 and last 7. Without
            // a step 0 record an error is logged and the build goes on, leaving first as it was.
            if (b.step == 0 && (firstDto == null || b.index < firstDto.index)) firstDto = b;
            if (lastDto == null || b.index >= lastDto.index) lastDto = b;
        }
        if (firstDto == null) Log.Error("Cannot determine first block for segment " + id);
        if (lastDto == null) Log.Error("Cannot determine last block for segment " + id);

        // Made a list once, so that a lazy sequence is not run again for each block; null becomes
        // an empty list.
        var types = blockTypeDtos as IList<BlockTypeDto> ?? blockTypeDtos?.ToList() ?? new List<BlockTypeDto>();
        foreach (var b in records)
        {
            var block = CreateBlock(Transform, b, this, types);
            // A record that yields no block is skipped, so first or last can stay unset even
            // though its record was found.
            if (block == null) continue;
            if (firstDto != null && b.index == firstDto.index) first = block;
            if (lastDto != null && b.index == lastDto.index) last = block;
        }

        foreach (var box in segmentDto.boxTriggers.triggers ?? Array.Empty<BoxTriggerDto>())
        {
            CreateBoxTrigger(Transform, box);
            if (box.triggerType != BoxTriggerType.ZOOM_OUT) continue;
            // Only a chance within 0.00001 of 1 counts, so 0.5 adds no LEDs. With both chances at
            // 1 the row is blue, since shrink is tested first.
            bool shrink = MathF.Abs(box.chanceShrinkBooster - 1f) < 1e-5f, jump = MathF.Abs(box.chanceJumpBooster - 1f) < 1e-5f;
            if (shrink || jump) createLeds(this, shrink ? Block.BlockColour.Blue : Block.BlockColour.Yellow);
        }
        foreach (var d in segmentDto.triggersCameraPosFromBall.triggers ?? Array.Empty<TriggerCameraPosFromBallDto>()) CreateCameraPosTrigger(Transform, d);
        foreach (var d in segmentDto.triggersCameraPosPriority.triggers ?? Array.Empty<TriggerCameraPosPriorityDto>()) CreateCameraPriorityTrigger(Transform, d);
        foreach (var d in segmentDto.triggersSegmentEndingOrientation.triggers ?? Array.Empty<TriggerSegmentEndingOrientationDto>()) CreateSegmentEndingOrientationTrigger(Transform, d);
        foreach (var d in segmentDto.decorations.decorations ?? Array.Empty<DecorationDto>()) CreateDecoration(Transform, d);

        if (colour != Block.BlockColour.Blank) UpdateColour(colour);

        // a grid already on the object is emptied: components are only destroyed at the end of the frame
        var grid = GetComponent<BallsInitializer>();
        if (grid != null)
        {
            grid.ballsPosition = Array.Empty<Vector3>();
            grid.ballsRotation = Array.Empty<Vector3>();
        }
        var positions = segmentDto.ballPositions.ballsPositions;
        // Other segment types, and a start without positions, are left with the emptied grid or
        // with none.
        if ((type == SegmentType.START || type == SegmentType.MENUSTART) && positions != null && positions.Length > 0)
        {
            grid ??= GameObject.AddComponent<BallsInitializer>();
            grid.ballsPosition = positions.Select(v => v.ToVector3()).ToArray();
            grid.ballsRotation = (segmentDto.ballRotations.ballsRotations ?? Array.Empty<SerializableVector3>()).Select(v => v.ToVector3()).ToArray();
        }
    }

    /// <summary>Start grid positions in world space (rows in record order), none off a start segment.</summary>
    public Vector3[] StartGridWorldPositions() =>
        (GetComponent<BallsInitializer>()?.ballsPosition ?? Array.Empty<Vector3>()).Select(p => Transform.TransformPoint(p)).ToArray();

    /// <summary>Moves the segment, keeping the camera targets of its priority boxes in step.</summary>
    public void Reposition(Vector3 newPos)
    {
        // Taken before the move: read afterwards, the offset would be zero and the camera targets
        // would stay behind.
        var d = newPos - Transform.Position;
        foreach (var box in GameObject.GetComponentsInChildren<SetCameraPositionPriority>(true)) box.position += d;
        Transform.Position = newPos;
    }

    /// <summary>Paints every root block of the segment except the finish line.</summary>
    public void UpdateColour(Block.BlockColour segmentColour)
    {
        foreach (var b in GameObject.GetComponentsInChildren<Block>(true))
            if (!b.isChild && !b.IsException()) b.SetColour(segmentColour);
    }
}
