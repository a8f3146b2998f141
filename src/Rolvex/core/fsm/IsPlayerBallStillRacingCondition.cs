using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>The player's marble exists and still races.</summary>
public sealed class IsPlayerBallStillRacingCondition : FlowCondition
{
    public override string Description => "Still Racing?";
    protected override bool OnCheck() => RaceState.instance?.selectedBall is { racing: true };
}
