using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Ends at once without touching the curtain; <see cref="open"/> only names it.</summary>
public sealed class CurtainAction : FlowAction
{
    public FlowParam<bool> open = new();

    public override string Description => "Curtain <b>" + (open.Value ? "<color=#116611>OPEN</color>" : "<color=#991111>CLOSE</color>") + "</b>";

    protected override void OnExecute() => EndAction();
}
