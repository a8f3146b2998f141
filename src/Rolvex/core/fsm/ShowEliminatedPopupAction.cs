using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Shows the elimination banner for the removed marble; when the player won the whole level it waits for the popups to close instead.</summary>
public sealed class ShowEliminatedPopupAction : FlowAction
{
    public const float DELAY = 1.25f;
    public FlowParam<Ball> eliminatedBall = new();
    bool _checkForPopups;

    public override string Description => "Show Eliminated Popup";

    protected override void OnExecute()
    {
        _checkForPopups = false;
        if (RaceState.instance?.didLocalPlayerWinTheWholeLevel() == true) { _checkForPopups = true; return; }
        PopupEliminated.show(DELAY, eliminatedBall.Value, completeAll);
    }

    protected override void OnUpdate()
    {
        if (_checkForPopups && !Popups.isThereAnyPopupShown) completeAll();
    }

    void completeAll()
    {
        RaceState.instance?.finishLineManager.reset();
        AssetsManager.instance?.trackProgressPanel?.GameObject.SetActive(false);
        EndAction();
    }
}
