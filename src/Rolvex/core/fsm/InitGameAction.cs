using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Clears "replay_level" and starts the graph's level on the controller.</summary>
public sealed class InitGameAction : FlowAction
{
    public override string Description => "Init Game";

    protected override void OnExecute()
    {
        Blackboard.Set(FlowVariables.REPLAY_LEVEL, 0);
        RolvexGame.instance?.initGameStateMachine();
        EndAction();
    }
}
