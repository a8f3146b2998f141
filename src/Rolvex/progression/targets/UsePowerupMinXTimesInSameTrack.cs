namespace Rolvex.Economy;

/// <summary>Completed when the power-up was fired at least the given number of times in one race.</summary>
public sealed class UsePowerupMinXTimesInSameTrack(int nTracks, PowerupType powerup, int minUses) : BaseUsePowerTarget(nTracks)
{
    readonly PowerupType _powerup = powerup;
    readonly int _minUses = minUses;

    public override TargetType TargetType => TargetType.USE_POWER_IN_TRACK;
    public override bool IsCompleted => Enumerable.Range(0, _nTracks).Any(t => Uses(t, _powerup) >= _minUses);
}
