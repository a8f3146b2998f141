namespace Rolvex.Economy;

/// <summary>Completed when every listed kind was fired in one race.</summary>
public sealed class UseMultiplePowerupsInSameTrack(int nTracks, List<PowerupType> powerups) : BaseUsePowerTarget(nTracks)
{
    readonly List<PowerupType> _powerups = powerups;

    public override TargetType TargetType => TargetType.USE_POWER_IN_TRACK;
    public override bool IsCompleted => Enumerable.Range(0, _nTracks).Any(t => _powerups.TrueForAll(p => Uses(t, p) > 0));
}
