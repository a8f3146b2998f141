namespace Rolvex.Economy;

/// <summary>Completed when the level was completed and no listed kind was fired in any race.</summary>
public sealed class DoNotUsePowerupsInLevel(int level, List<PowerupType> powerups) : LevelCompletionPowerTarget(level, powerups)
{
    public override bool IsCompleted => _completed && _powerups.TrueForAll(p => UsesInLevel(p) == 0);
}
