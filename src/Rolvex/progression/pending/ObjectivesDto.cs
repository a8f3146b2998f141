namespace Rolvex.JsonDtos;

// The records of the level objectives file, until the track branch (which keeps every level record) lands in main.

/// <summary>The level objectives file.</summary>
public class ObjectivesDto
{
    public ObjectivesArray objectives;
}

public class LevelObjectiveDto
{
    public int level;
    public int index;
    public string description;
    public TargetArray targets;
    public RewardArray rewards;
}

public class ObjectiveTargetDto
{
    public string name;
    public PowerupArray powerups;
    public string powerup;
    public long value;
}

public class RewardDto
{
    public string type;
    public int amount;
}

public struct ObjectivesArray { public LevelObjectiveDto[] objectives; }
public struct TargetArray { public ObjectiveTargetDto[] targets; }
public struct RewardArray { public RewardDto[] rewards; }
public struct PowerupArray { public string[] powerups; }
