namespace Rolvex.Economy;

/// <summary>Completed by a won race in which as many kinds as listed were fired, all of them listed.</summary>
public sealed class WinTrackWithOnlyThesePowerups(int nTracks, List<PowerupType> powerups) : WonRacePowerTarget(nTracks)
{
    readonly List<PowerupType> _powerups = powerups;

    protected override bool WonRaceCounts(List<PowerupType> kindsUsed) =>
        kindsUsed.Count == _powerups.Count && kindsUsed.TrueForAll(_powerups.Contains);
}
