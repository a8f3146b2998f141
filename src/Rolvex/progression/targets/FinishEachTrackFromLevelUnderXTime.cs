namespace Rolvex.Economy;

/// <summary>Completed when every race of the level was finished under the time.</summary>
public sealed class FinishEachTrackFromLevelUnderXTime(int nTracks, long targetValue) : TrackTimeGoals(nTracks, targetValue)
{
    public override bool IsCompleted => _targets.All(t => t.IsCompleted);
}
