namespace Rolvex.Economy;

/// <summary>Completed when at least the target number of the level's races were won.</summary>
public sealed class FinishLevelWithXCrowns(int nTracks, long targetValue) : ITarget
{
    readonly RaceFlags _crowns = new(nTracks);
    readonly long _targetValue = targetValue;

    public TargetType TargetType => TargetType.WIN_TRACK;
    public bool IsCompleted => _crowns.CountSet >= _targetValue;

    public void Update(TargetType targetType, int id, long value)
    {
        if (targetType == TargetType.WIN_TRACK) _crowns.Set(id, value != 0);
    }

    public void ClearTrackProgress(int track) => _crowns.Set(track, false);
}
