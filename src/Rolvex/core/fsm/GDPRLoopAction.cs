using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.fsm;

/// <summary>Drops any status popup and sets up the menu level.</summary>
public sealed class GDPRLoopAction : FlowAction
{
    public override string Description => "GDPR Loop";

    protected override void OnExecute()
    {
        Popups.ClearAllPopupsOfType<PopupStatus>();
        RolvexMenu.instance?.setupNextLevel(Track.LevelType.MENU);
        EndAction();
    }
}
