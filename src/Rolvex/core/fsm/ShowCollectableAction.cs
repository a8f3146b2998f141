using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Ends at once; <see cref="interval"/> has no effect.</summary>
public sealed class ShowCollectableAction : FlowAction
{
    public float interval = 0.5f;

    public override string Description => "Show Collectable";

    protected override void OnExecute() => EndAction();
}
