/*
 * Answers the opposite of the condition it wraps, and passes initialisation and activation on to
 * it, since a transition holds only the wrapper.
 */
namespace Rolvex.Engine;

/// <summary>Inverts another condition.</summary>
public sealed class Not : FlowCondition
{
    public FlowCondition Condition;

    public Not() { }
    public Not(FlowCondition condition) { Condition = condition; }

    public override string Description => $"NOT {Condition?.Description}";

    protected override string OnInit()
    {
        if (Condition == null) return "no condition to invert";
        // Initialise logs the inner condition's own error, so the general text returned below is
        // enough.
        Condition.Initialise(Graph);
        return Condition.InitError == null ? null : "the inverted condition failed to initialise";
    }

    protected override bool OnCheck() => !Condition.Check();

    internal override void SetActive(bool active)
    {
        base.SetActive(active);
        Condition?.SetActive(active);
    }
}
