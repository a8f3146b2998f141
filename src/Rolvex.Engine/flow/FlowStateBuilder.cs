namespace Rolvex.Engine;

/// <summary>Describes one state for <see cref="FlowGraphBuilder"/>: its actions in order and its transitions in order.</summary>
public sealed class FlowStateBuilder
{
    internal readonly List<FlowAction> Actions = new();
    internal readonly List<(string Target, FlowCondition Condition, bool WhileRunning)> Transitions = new();

    /// <summary>Appends an action; it starts when the one before it has ended.</summary>
    public FlowStateBuilder Do(FlowAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Actions.Add(action);
        return this;
    }

    /// <summary>A transition to <paramref name="target"/> when <paramref name="when"/> holds (always without one),
    /// tested once the actions have ended, or also while they run with <paramref name="whileRunning"/>.</summary>
    public FlowStateBuilder GoTo(string target, FlowCondition when = null, bool whileRunning = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        Transitions.Add((target, when, whileRunning));
        return this;
    }

    /// <summary>A transition taken on the event <paramref name="name"/> with <paramref name="value"/>, even while an action runs.</summary>
    public FlowStateBuilder OnEvent(string name, string value, string target) =>
        GoTo(target, new CheckEvent(name, value), whileRunning: true);
}
