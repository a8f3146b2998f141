/*
 * Collects variables, states and transitions, then turns them into a graph in Build. Transitions
 * and the start refer to states by name until then, so they may name states added later.
 */
namespace Rolvex.Engine;

/// <summary>Builds a flow graph in code: variables, states (the first is the start unless set) and transitions.</summary>
public sealed class FlowGraphBuilder
{
    readonly string name;
    readonly Blackboard blackboard = new();
    readonly List<(string Name, FlowStateBuilder Builder)> states = new();
    string start;

    public FlowGraphBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public FlowGraphBuilder Variable<T>(string variable, T initial = default)
    {
        blackboard.Declare(variable, initial);
        return this;
    }

    public FlowGraphBuilder State(string state, Action<FlowStateBuilder> build = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        if (states.Exists(s => s.Name == state)) throw new ArgumentException($"flow graph '{name}' already has a state '{state}'");
        // The state is added only after its callback returns, so an exception there leaves it out.
        var b = new FlowStateBuilder();
        build?.Invoke(b);
        states.Add((state, b));
        return this;
    }

    public FlowGraphBuilder StartAt(string state)
    {
        // The name is looked up in Build; null means the first state.
        start = state;
        return this;
    }

    public FlowGraph Build()
    {
        if (states.Count == 0) throw new InvalidOperationException($"flow graph '{name}' has no states");
        // The states must all exist before transitions are linked, since a target may come later
        // or be the state itself. The action lists are copied, but the actions and the blackboard
        // are passed on as they are, so repeated builds share them.
        var built = states.Select(s => new FlowState(s.Name, new List<FlowAction>(s.Builder.Actions))).ToList();
        FlowState Find(string n, string what) =>
            built.Find(s => s.Name == n) ?? throw new InvalidOperationException($"flow graph '{name}': {what} names the unknown state '{n}'");
        for (int i = 0; i < states.Count; i++)
            foreach (var (target, condition, whileRunning) in states[i].Builder.Transitions)
                built[i].AddTransition(new FlowTransition(Find(target, $"a transition of '{built[i].Name}'"), condition, whileRunning));
        var startState = start == null ? built[0] : Find(start, "the start");
        return new FlowGraph(name, blackboard, built, startState);
    }
}
