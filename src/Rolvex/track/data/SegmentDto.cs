namespace Rolvex.JsonDtos;

/// <summary>One segment file: a piece of track with its blocks, boxes, decorations, camera triggers and start grid.</summary>
public class SegmentDto
{
    public string id;
    public string description;
    public Segment.SegmentType type;
    public Block.BlockColour colour;
    public BlockArray blocks = new();
    public BoxTriggerArray boxTriggers = new();
    public DecorationArray decorations = new();
    public TriggerSegmentEndingOrientationArray triggersSegmentEndingOrientation = new();
    public TriggerCameraPosFromBallArray triggersCameraPosFromBall = new();
    public TriggerCameraPosPriorityArray triggersCameraPosPriority = new();
    public int firstBlockWidth;
    public int lastBlockWidth;
    public SerializableVector3 cameraPositionFromBall;
    public BallPositionsArray ballPositions = new();
    public BallRotationsArray ballRotations = new();
    public string extra;
}
