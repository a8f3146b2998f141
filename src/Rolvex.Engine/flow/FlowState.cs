namespace Rolvex.Engine;

/// <summary>A state of a flow graph: actions run one after another, then (or meanwhile) its transitions are tested.</summary>
public sealed class FlowState
{
    readonly List<FlowAction> actions;
    readonly List<FlowTransition> transitions = new();
    int index;

    internal FlowState(string name, List<FlowAction> actions)
    {
        Name = name;
        this.actions = actions;
    }

    public string Name { get; }
    public IReadOnlyList<FlowAction> Actions => actions;
    public IReadOnlyList<FlowTransition> Transitions => transitions;

    /// <summary>Counts the entries into the state, so a callback can tell whether its run is still the current one.</summary>
    internal int Entries { get; private set; }

    /// <summary>The running or next action; null once all have ended.</summary>
    public FlowAction CurrentAction => index < actions.Count ? actions[index] : null;
    public bool ActionsFinished => index >= actions.Count;

    internal void AddTransition(FlowTransition t) => transitions.Add(t);

    internal void Enter(FlowGraph graph)
    {
        Entries++;
        index = 0;
        foreach (var t in transitions) t.Condition?.SetActive(true);
        StartActions(graph, Entries);
    }

    /// <summary>Updates the running action; when it has ended (now or since the last frame) the next ones start.</summary>
    internal void Tick(FlowGraph graph)
    {
        var action = CurrentAction;
        if (action == null) return;
        int entry = Entries;
        if (action.IsRunning)
        {
            action.Update();
            if (!graph.IsCurrent(this, entry)) return;
        }
        if (action.IsRunning) return;
        index++;
        StartActions(graph, entry);
    }

    void StartActions(FlowGraph graph, int entry)
    {
        while (index < actions.Count)
        {
            var action = actions[index];
            action.Execute();
            if (!graph.IsCurrent(this, entry) || action.IsRunning) return;
            index++;
        }
    }

    internal void Exit()
    {
        CurrentAction?.Interrupt();
        foreach (var t in transitions) t.Condition?.SetActive(false);
    }

    public override string ToString() => Name;
}
