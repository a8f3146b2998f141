namespace Rolvex.Economy;

/// <summary>
/// A power-up rule checked at the level's end: it counts uses like every power-up target and also waits for
/// the level-completed event of its level. Clearing a race keeps that event.
/// </summary>
public abstract class LevelCompletionPowerTarget : BaseUsePowerTarget
{
    protected readonly List<PowerupType> _powerups;
    protected readonly int _level;
    protected bool _completed;

    protected LevelCompletionPowerTarget(int level, List<PowerupType> powerups) : base(Progression.GetTracksInLevel(level))
    {
        _level = level;
        _powerups = powerups;
    }

    public override TargetType TargetType => TargetType.USE_POWER_IN_TRACK | TargetType.COMPLETE_LEVEL;

    public override void Update(TargetType targetType, int id, long value)
    {
        base.Update(targetType, id, value);
        if (targetType == TargetType.COMPLETE_LEVEL && id == _level) _completed = value != 0;
    }
}
