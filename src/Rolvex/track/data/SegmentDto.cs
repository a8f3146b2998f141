namespace Rolvex.JsonDtos;

/// <summary>One segment file: a piece of track with its blocks, boxes, decorations, camera triggers and start grid.</summary>
public class SegmentDto
{
    public string id;
    public string description;
    public Segment.SegmentType type;
    public Block.BlockColour colour;
    public BlockArray blocks;
    public BoxTriggerArray boxTriggers;
    public DecorationArray decorations;
    public TriggerSegmentEndingOrientationArray triggersSegmentEndingOrientation;
    public TriggerCameraPosFromBallArray triggersCameraPosFromBall;
    public TriggerCameraPosPriorityArray triggersCameraPosPriority;
    public int firstBlockWidth;
    public int lastBlockWidth;
    public SerializableVector3 cameraPositionFromBall;
    public BallPositionsArray ballPositions;
    public BallRotationsArray ballRotations;
    public string extra;
}
