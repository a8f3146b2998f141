namespace Rolvex.Economy;

/// <summary>A rule of an objective: listens to some race events, keeps per-race progress and says whether it is met.</summary>
public interface ITarget
{
    /// <summary>The events the target listens to.</summary>
    TargetType TargetType { get; }
    /// <summary>One event; id is the race index, or the level number for a level-completed event.</summary>
    void Update(TargetType targetType, int id, long value);
    /// <summary>Forgets the progress of one race.</summary>
    void ClearTrackProgress(int track);
    bool IsCompleted { get; }
}
