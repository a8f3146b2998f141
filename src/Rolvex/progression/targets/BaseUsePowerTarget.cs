namespace Rolvex.Economy;

/// <summary>The base of the power-up targets: per race, how many times the player fired each kind.</summary>
public abstract class BaseUsePowerTarget : ITarget
{
    static readonly PowerupType[] allKinds = Enum.GetValues<PowerupType>();

    protected readonly int _nTracks;
    protected readonly List<Dictionary<PowerupType, int>> powersUsage;

    protected BaseUsePowerTarget(int nTracks)
    {
        _nTracks = Math.Max(0, nTracks);
        powersUsage = new List<Dictionary<PowerupType, int>>(_nTracks);
        for (int i = 0; i < _nTracks; i++) powersUsage.Add(new Dictionary<PowerupType, int>());
    }

    public abstract TargetType TargetType { get; }
    public abstract bool IsCompleted { get; }

    protected bool IsValidTrack(int track) => track >= 0 && track < _nTracks;

    public virtual void Update(TargetType targetType, int id, long value)
    {
        if (targetType != TargetType.USE_POWER_IN_TRACK || !IsValidTrack(id)) return;
        var kind = (PowerupType)unchecked((int)value);
        powersUsage[id][kind] = Uses(id, kind) + 1;
    }

    public virtual void ClearTrackProgress(int track)
    {
        if (IsValidTrack(track)) powersUsage[track].Clear();
    }

    protected int Uses(int track, PowerupType kind) => powersUsage[track].GetValueOrDefault(kind);

    protected int UsesInLevel(PowerupType kind)
    {
        int sum = 0;
        for (int i = 0; i < _nTracks; i++) sum += Uses(i, kind);
        return sum;
    }

    /// <summary>The kinds fired at least once in a race.</summary>
    protected IEnumerable<PowerupType> KindsUsed(int track) => powersUsage[track].Where(p => p.Value > 0).Select(p => p.Key);

    /// <summary>The number of power-up kinds fired at least once over the whole level.</summary>
    protected int KindsUsedInLevel() => allKinds.Count(kind => UsesInLevel(kind) > 0);
}
