using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.fsm;

/// <summary>Starts the menu level that was set up.</summary>
public sealed class StartMenuAction : FlowAction
{
    public override string Description => "Start Menu";

    protected override void OnExecute()
    {
        RolvexMenu.instance?.startMenu();
        EndAction();
    }
}
