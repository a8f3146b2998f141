namespace Rolvex.JsonDtos;

// Every array of a record sits in a one-field wrapper, so in JSON an array is an object with one key. The wrappers are
// classes (the JSON library's shared code serves them, where each struct needed its own compiled at start-up) and a
// record makes its own empty ones: a missing key reads as an empty wrapper, a null one is refused as a struct was.

/// <summary>A one-field wrapper of an array in a record.</summary>
public interface IRecordArray;

public sealed class JointArray : IRecordArray { public SerializableVector3[] connectors; }
public sealed class InsArray : IRecordArray { public uint[] ins; }
public sealed class OutsArray : IRecordArray { public uint[] outs; }
public sealed class ConnectorOffsetArray : IRecordArray { public SerializableVector3[] offsets; }
public sealed class BlockArray : IRecordArray { public BlockDto[] blocks; }
public sealed class BoxTriggerArray : IRecordArray { public BoxTriggerDto[] triggers; }
public sealed class DecorationArray : IRecordArray { public DecorationDto[] decorations; }
public sealed class TriggerSegmentEndingOrientationArray : IRecordArray { public TriggerSegmentEndingOrientationDto[] triggers; }
public sealed class TriggerCameraPosFromBallArray : IRecordArray { public TriggerCameraPosFromBallDto[] triggers; }
public sealed class TriggerCameraPosPriorityArray : IRecordArray { public TriggerCameraPosPriorityDto[] triggers; }
public sealed class BallPositionsArray : IRecordArray { public SerializableVector3[] ballsPositions; }
public sealed class BallRotationsArray : IRecordArray { public SerializableVector3[] ballsRotations; }
public sealed class TracksArray : IRecordArray { public string[] signatures; }
public sealed class LevelArray : IRecordArray { public LevelDto[] levels; }
public sealed class ObjectivesArray : IRecordArray { public LevelObjectiveDto[] objectives; }
public sealed class TargetArray : IRecordArray { public ObjectiveTargetDto[] targets; }
public sealed class RewardArray : IRecordArray { public RewardDto[] rewards; }
public sealed class PowerupArray : IRecordArray { public string[] powerups; }
public sealed class MarbleItemArray : IRecordArray { public MarbleItemDto[] items; }
