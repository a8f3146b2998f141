/*
 * Raises the profile's count before asking the game to start; a missing profile or game is skipped
 * and the action still ends.
 */
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Counts a race started and starts it.</summary>
public sealed class StartGameAction : FlowAction
{
    public override string Description => "Start Game";

    protected override void OnExecute()
    {
        var profile = GameData.instance.playerProfile;
        if (profile != null) profile.races_started++;
        RolvexGame.instance?.startGame();
        EndAction();
    }
}
