using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>After a finished level: the end-of-race level card with the objectives, stars and crowns won.</summary>
public sealed class ShowCompletedObjectivesPopupAction : FlowAction
{
    public override string Description => "ShowCompletedObjectivesPopupAction";

    protected override void OnExecute()
    {
        var type = RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;
        if (type == Track.LevelType.TIME_TRIAL)
        {
            // The time trial's judging and upload are not part of this flow yet: back to the menu.
            SendEvent(FlowVariables.APP_EVENT, FlowVariables.BACK_TO_MAIN_MENU);
            EndAction();
            return;
        }
        if (type == Track.LevelType.TUTORIAL || Progression.RaceIndex != 0) { EndAction(); return; }
        int crowns = Objectives.IsChestOnCoolDown() ? -1 : Objectives.CrownsWonThisTrack;
        PopupStartLevel.show(Progression.ShownStation, true, crowns, -1, () => EndAction());
    }
}
