using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>The local player won the whole level.</summary>
public sealed class HasPlayerWonCondition : FlowCondition
{
    public override string Description => "PlayerWon?";
    protected override bool OnCheck() => RaceState.instance?.didLocalPlayerWinTheWholeLevel() ?? false;
}
