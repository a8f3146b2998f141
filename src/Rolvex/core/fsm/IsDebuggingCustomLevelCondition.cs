using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>The race-scene controller holds a debug level.</summary>
public sealed class IsDebuggingCustomLevelCondition : FlowCondition
{
    public override string Description => "Debugging Custom Level?";
    protected override bool OnCheck() => RolvexGame.instance?.debug_level != null;
}
