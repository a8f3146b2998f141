namespace Rolvex.JsonDtos;

// Every array of a record sits in a one-field wrapper, so in JSON an array is an object with one key.

public struct JointArray { public SerializableVector3[] connectors; }
public struct InsArray { public uint[] ins; }
public struct OutsArray { public uint[] outs; }
public struct ConnectorOffsetArray { public SerializableVector3[] offsets; }
public struct BlockArray { public BlockDto[] blocks; }
public struct BoxTriggerArray { public BoxTriggerDto[] triggers; }
public struct DecorationArray { public DecorationDto[] decorations; }
public struct TriggerSegmentEndingOrientationArray { public TriggerSegmentEndingOrientationDto[] triggers; }
public struct TriggerCameraPosFromBallArray { public TriggerCameraPosFromBallDto[] triggers; }
public struct TriggerCameraPosPriorityArray { public TriggerCameraPosPriorityDto[] triggers; }
public struct BallPositionsArray { public SerializableVector3[] ballsPositions; }
public struct BallRotationsArray { public SerializableVector3[] ballsRotations; }
public struct TracksArray { public string[] signatures; }
public struct LevelArray { public LevelDto[] levels; }
public struct ObjectivesArray { public LevelObjectiveDto[] objectives; }
public struct TargetArray { public ObjectiveTargetDto[] targets; }
public struct RewardArray { public RewardDto[] rewards; }
public struct PowerupArray { public string[] powerups; }
public struct MarbleItemArray { public MarbleItemDto[] items; }
