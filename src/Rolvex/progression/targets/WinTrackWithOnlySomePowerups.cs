namespace Rolvex.Economy;

/// <summary>Completed by a won race in which exactly the given number of kinds was fired (0: none).</summary>
public sealed class WinTrackWithOnlySomePowerups(int nTracks, int requiredUsedPowerups) : WonRacePowerTarget(nTracks)
{
    readonly int _requiredUsedPowerups = requiredUsedPowerups;

    protected override bool WonRaceCounts(List<PowerupType> kindsUsed) => kindsUsed.Count == _requiredUsedPowerups;
}
