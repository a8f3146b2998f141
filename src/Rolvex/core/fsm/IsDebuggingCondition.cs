using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>A level chosen on the debug screen is being played.</summary>
public sealed class IsDebuggingCondition : FlowCondition
{
    public override string Description => "Debugging?";
    protected override bool OnCheck() => PopupDebug.debugging;
}
