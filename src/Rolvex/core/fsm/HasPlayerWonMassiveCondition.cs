/*
 * Passes only when the selected marble exists, is still racing and is the same object as the race
 * state's first marble.
 */
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>The player's marble still races and finished first.</summary>
public sealed class HasPlayerWonMassiveCondition : FlowCondition
{
    public override string Description => "PlayerWonMassive?";

    protected override bool OnCheck()
    {
        var state = RaceState.instance;
        var player = state?.selectedBall;
        return player != null && player.racing && player == state.firstBall;
    }
}
