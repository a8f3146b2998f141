/*
 * Asks the running game to restart its race and ends in the same call, even without a game.
 */
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Restarts the current race in place.</summary>
public sealed class RestartTrack : FlowAction
{
    public override string Description => "Restart Track";

    protected override void OnExecute()
    {
        RolvexGame.instance?.restartCurrentRace();
        EndAction();
    }
}
