namespace Rolvex.Economy;

/// <summary>Completed when the level was completed, no kind outside the list was fired and every listed kind was.</summary>
public sealed class UseOnlyThesePowerupsInLevel(int level, List<PowerupType> powerups) : LevelCompletionPowerTarget(level, powerups)
{
    public override bool IsCompleted
    {
        get
        {
            if (!_completed) return false;
            for (int track = 0; track < _nTracks; track++)
                if (KindsUsed(track).Any(kind => !_powerups.Contains(kind))) return false;
            return _powerups.TrueForAll(p => UsesInLevel(p) > 0);
        }
    }
}
