using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Sets up the next track of the active level; a resumed level first shows the finding-players popup.</summary>
public sealed class PlayNextTrackAction : FlowAction
{
    public override string Description => "PlayNextTrack";

    protected override void OnExecute()
    {
        RaceState.instance?.removeLastBallEliminatedMeshIDFromCache();
        RolvexGame.instance?.setupNextLevel(LevelsManager.instance.getNextLevelType());
        if (!Progression.ResumingLevel) { EndAction(); return; }
        Progression.ResumingLevel = false;
        Dialogs.PopupFindingPlayers.show(Progression.TracksInActiveLevel - Progression.RaceIndex + 1, () => EndAction());
    }
}
