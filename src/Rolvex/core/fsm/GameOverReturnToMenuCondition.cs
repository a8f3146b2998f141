using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>The player pressed back-to-map on the game-over popup of the last lost race.</summary>
public sealed class GameOverReturnToMenuCondition : FlowCondition
{
    public override string Description => "GameOverReturnToMenu?";
    protected override bool OnCheck() => ShowGameOverPopupAction.backToMap;
}
