/*
 * Resets the retry and finish-line state, then closes the curtain and leaves for the menu from its
 * completion callback. Without a curtain it leaves at once. The action stays running while the
 * curtain closes, and both the callback and OnStop detach the handler.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Leaves the race for the menu behind the closing curtain; a desynchronised race first says why, once.</summary>
public sealed class BackToMainMenuAction : FlowAction
{
    public FlowParam<string> reason = new();
    Curtain curtain;

    public override string Description => "Back To Main Menu";

    static Track.LevelType? Type => RaceState.instance?.current_level?.type;

    protected override void OnExecute()
    {
        Blackboard.Set(FlowVariables.LAST_RETRY, -1);
        var state = RaceState.instance;
        if (state != null)
        {
            if (Type != Track.LevelType.MASSIVE) state.previouslyWonGoldenBall = false;
            state.finishLineManager.reset();
        }
        if (reason.Value == FlowVariables.DESYNCHRONISED)
        {
            // Cleared before the popup shows, so a later pass does not read the same reason from
            // the blackboard again.
            Blackboard.Set(FlowVariables.REASON, "");
            PopupGenericInfo.show("Out of sync", "You need to complete the entire race without interruption", "Continue", () => { }, false);
        }
        curtain = Curtain.instance;
        if (curtain == null) { GoToMenu(); return; }
        // Subscribed before close(), so a completion raised inside that call is not missed.
        curtain.OnComplete += OnCurtainClosed;
        curtain.close();
    }

    void OnCurtainClosed()
    {
        if (curtain != null) curtain.OnComplete -= OnCurtainClosed;
        curtain = null;
        if (IsRunning) GoToMenu();
    }

    protected override void OnStop()
    {
        if (curtain != null) curtain.OnComplete -= OnCurtainClosed;
        curtain = null;
    }

    void GoToMenu()
    {
        // Read before the level is unloaded; with no level Type is null, which turns the carousel
        // on.
        RolvexMenu.ShowCarousel = Type is not (Track.LevelType.ELIMINATION or Track.LevelType.TUTORIAL);
        RolvexGame.instance?.unloadCurrentLevelAndGoToMenu();
        EndAction();
    }
}
