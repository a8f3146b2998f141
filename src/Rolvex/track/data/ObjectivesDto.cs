/*
 * Holds level objectives as nested records, each objective wrapping its own targets and rewards.
 */
namespace Rolvex.JsonDtos;

/// <summary>The level objectives file.</summary>
public class ObjectivesDto
{
    public ObjectivesArray objectives = new();
}

public class LevelObjectiveDto
{
    public int level;
    public int index;
    public string description;
    public TargetArray targets = new();
    public RewardArray rewards = new();
}

public class ObjectiveTargetDto
{
    public string name;
    /// <summary>
    /// A new target has an empty wrapper here, while the single name below starts null.
    /// </summary>
    public PowerupArray powerups = new();
    public string powerup;
    public long value;
}

public class RewardDto
{
    public string type;
    public int amount;
}
