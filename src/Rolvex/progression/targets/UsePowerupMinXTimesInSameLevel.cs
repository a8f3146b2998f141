namespace Rolvex.Economy;

/// <summary>Completed when the power-up was fired at least the given number of times over the level.</summary>
public sealed class UsePowerupMinXTimesInSameLevel(int nTracks, PowerupType powerup, int minUses) : BaseUsePowerTarget(nTracks)
{
    readonly PowerupType _powerup = powerup;
    readonly int _minUses = minUses;

    public override TargetType TargetType => TargetType.USE_POWER_IN_TRACK;
    public override bool IsCompleted => UsesInLevel(_powerup) >= _minUses;
}
