namespace Rolvex.Economy;

/// <summary>One time goal per race of a level; the event of a race goes to that race's goal.</summary>
public abstract class TrackTimeGoals : ITarget
{
    protected readonly FinishTrackUnderXTime[] _targets;

    protected TrackTimeGoals(int nTracks, long targetValue)
    {
        _targets = new FinishTrackUnderXTime[Math.Max(0, nTracks)];
        for (int i = 0; i < _targets.Length; i++) _targets[i] = new FinishTrackUnderXTime(i, targetValue);
    }

    public TargetType TargetType => TargetType.TRACK_TIME;
    public abstract bool IsCompleted { get; }

    public void Update(TargetType targetType, int id, long value)
    {
        if (id >= 0 && id < _targets.Length) _targets[id].Update(targetType, id, value);
    }

    public void ClearTrackProgress(int track)
    {
        if (track >= 0 && track < _targets.Length) _targets[track].ClearTrackProgress(track);
    }
}
