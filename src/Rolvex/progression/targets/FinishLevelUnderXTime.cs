namespace Rolvex.Economy;

/// <summary>Completed when every race has a time and the times add up to less than the target, in centiseconds.</summary>
public sealed class FinishLevelUnderXTime(int nTracks, long targetValue) : ITarget
{
    readonly long _targetValue = targetValue;
    readonly long[] _trackTimes = new long[Math.Max(0, nTracks)];

    public TargetType TargetType => TargetType.TRACK_TIME;
    public bool IsCompleted => _trackTimes.All(t => t > 0) && _trackTimes.Sum() < _targetValue;

    public void Update(TargetType targetType, int id, long value)
    {
        if (targetType == TargetType.TRACK_TIME) Store(id, value);
    }

    public void ClearTrackProgress(int track) => Store(track, 0);

    void Store(int track, long time)
    {
        if (track >= 0 && track < _trackTimes.Length) _trackTimes[track] = time;
    }
}
