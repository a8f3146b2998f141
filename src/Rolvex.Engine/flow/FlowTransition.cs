namespace Rolvex.Engine;

/// <summary>
/// A way out of a state: taken when its condition holds (or at once without one). It is tested each
/// frame once the state's actions have all ended, or every frame while they run with <see cref="WhileRunning"/>.
/// </summary>
public sealed class FlowTransition
{
    internal FlowTransition(FlowState target, FlowCondition condition, bool whileRunning)
    {
        Target = target;
        Condition = condition;
        WhileRunning = whileRunning;
    }

    public FlowState Target { get; }
    public FlowCondition Condition { get; }
    public bool WhileRunning { get; }
}
