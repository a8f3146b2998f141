using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Plays a level of the given type in the race scene, unless a level chosen on the debug screen is being played.</summary>
public sealed class PlayLevelFromMenuAction : FlowAction
{
    public FlowParam<Track.LevelType> levelType = new();

    public PlayLevelFromMenuAction() { }
    public PlayLevelFromMenuAction(FlowParam<Track.LevelType> type) { levelType = type; }

    public override string Description => "PlayLevelFromMenu";

    protected override void OnExecute()
    {
        if (!Dialogs.PopupDebug.debugging) RolvexGame.instance?.playLevel(levelType.Value);
        EndAction();
    }
}
