namespace Rolvex.JsonDtos;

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
