namespace Rolvex.Economy;

/// <summary>Completed when any race of the level was finished under the time.</summary>
public sealed class FinishAnyTrackFromLevelUnderXTime(int nTracks, long targetValue) : TrackTimeGoals(nTracks, targetValue)
{
    public override bool IsCompleted => _targets.Any(t => t.IsCompleted);
}
