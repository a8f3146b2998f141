/*
 * Keeps one flag, which Update sets from a nonzero value when the event's id matches the level.
 */
namespace Rolvex.Economy;

/// <summary>Completed when the level-completed event of its level arrives.</summary>
public sealed class CompleteLevel(int level) : ITarget
{
    bool _completed;
    readonly int _level = level;

    public TargetType TargetType => TargetType.COMPLETE_LEVEL;
    public bool IsCompleted => _completed;

    public void Update(TargetType targetType, int id, long value)
    {
        if (targetType == TargetType.COMPLETE_LEVEL && id == _level) _completed = value != 0;
    }

    /// <summary>
    /// Empty because the flag belongs to the level, not to a race.
    /// </summary>
    public void ClearTrackProgress(int track) { }
}
