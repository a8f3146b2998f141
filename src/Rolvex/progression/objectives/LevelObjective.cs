namespace Rolvex.Economy;

/// <summary>One objective of a level: completed when every target is; its index is the star it earns.</summary>
public sealed class LevelObjective
{
    public int level;
    /// <summary>Objective number within the level, 1 to 3; also the star number.</summary>
    public int index;
    public string description;
    public Lifecycle lifecycle = new();
    public List<ITarget> targets = new();
    /// <summary>No objective carries rewards; completion handlers receive this absent list.</summary>
    public List<Reward> rewards;

    /// <summary>Raised once when the objective becomes completed through an event while subscribed.</summary>
    public event Action<List<Reward>> Completed;

    public bool IsCompleted => lifecycle.state == RunningState.COMPLETED;

    bool AllTargetsCompleted => targets.TrueForAll(t => t.IsCompleted);

    /// <summary>Back to pending; every completion subscriber is dropped.</summary>
    public void Reset()
    {
        lifecycle.state = RunningState.PENDING;
        Completed = null;
    }

    /// <summary>Running, or completed at once (silently) when every target already is.</summary>
    public void Start()
    {
        lifecycle.state = RunningState.RUNNING;
        CompleteSilentlyIfDone();
    }

    /// <summary>Hands an event to the targets whose mask covers it; only a running objective takes events.</summary>
    public void Update(TargetType targetType, int id, long value)
    {
        if (lifecycle.state != RunningState.RUNNING) return;
        foreach (var target in targets)
            if ((targetType & ~target.TargetType) == 0) target.Update(targetType, id, value);
        if (!AllTargetsCompleted) return;
        var completed = Completed;
        Completed = null;
        lifecycle.state = RunningState.COMPLETED;
        completed?.Invoke(rewards);
    }

    /// <summary>Ended unless completed.</summary>
    public void End()
    {
        if (lifecycle.state != RunningState.COMPLETED) lifecycle.state = RunningState.ENDED;
    }

    /// <summary>Forgets one race's progress and runs again; completes silently when the targets still hold.</summary>
    public void ClearTrackProgress(int track)
    {
        lifecycle.state = RunningState.RUNNING;
        foreach (var target in targets) target.ClearTrackProgress(track);
        CompleteSilentlyIfDone();
    }

    public void ClearAllProgress()
    {
        int tracks = Progression.GetTracksInLevel(level);
        for (int track = 0; track < tracks; track++) ClearTrackProgress(track);
    }

    void CompleteSilentlyIfDone()
    {
        if (!AllTargetsCompleted) return;
        lifecycle.state = RunningState.COMPLETED;
        Completed = null;
    }
}
