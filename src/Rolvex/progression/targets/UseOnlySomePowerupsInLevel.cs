namespace Rolvex.Economy;

/// <summary>Completed as soon as exactly the given number of power-up kinds has been fired over the level.</summary>
public sealed class UseOnlySomePowerupsInLevel(int nTracks, int maxAllowedPowerups) : BaseUsePowerTarget(nTracks)
{
    readonly int _maxAllowedPowerups = maxAllowedPowerups;

    public override TargetType TargetType => TargetType.USE_POWER_IN_TRACK;
    public override bool IsCompleted => KindsUsedInLevel() == _maxAllowedPowerups;
}
