namespace Rolvex.Economy;

/// <summary>One race's time goal: finished (time above 0) in less than the target, in centiseconds.</summary>
public sealed class FinishTrackUnderXTime(int trackId, long targetValue) : ITarget
{
    readonly long _targetValue = targetValue;
    readonly int _trackId = trackId;
    long _currentValue;

    public TargetType TargetType => TargetType.TRACK_TIME;
    public bool IsCompleted => _currentValue != 0 && _currentValue < _targetValue;

    public void Update(TargetType targetType, int id, long value)
    {
        if (targetType == TargetType.TRACK_TIME && id == _trackId) _currentValue = value;
    }

    public void ClearTrackProgress(int track)
    {
        if (track == _trackId) _currentValue = 0;
    }
}
