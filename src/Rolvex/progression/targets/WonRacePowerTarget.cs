namespace Rolvex.Economy;

/// <summary>A power-up rule about a won race: per race the kinds fired and whether the race was won.</summary>
public abstract class WonRacePowerTarget(int nTracks) : BaseUsePowerTarget(nTracks)
{
    protected readonly RaceFlags _crowns = new(nTracks);

    public override TargetType TargetType => TargetType.WIN_TRACK | TargetType.USE_POWER_IN_TRACK;

    public override bool IsCompleted => Enumerable.Range(0, _nTracks).Any(t => _crowns[t] && WonRaceCounts(KindsUsed(t).ToList()));

    /// <summary>Whether a won race with these kinds fired meets the rule.</summary>
    protected abstract bool WonRaceCounts(List<PowerupType> kindsUsed);

    public override void Update(TargetType targetType, int id, long value)
    {
        base.Update(targetType, id, value);
        if (targetType == TargetType.WIN_TRACK) _crowns.Set(id, value != 0);
    }

    public override void ClearTrackProgress(int track)
    {
        base.ClearTrackProgress(track);
        _crowns.Set(track, false);
    }
}
