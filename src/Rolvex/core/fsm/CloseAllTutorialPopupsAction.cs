using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Clears the controller's tutorials: the boxes met and every power-up tutorial card.</summary>
public sealed class CloseAllTutorialPopupsAction : FlowAction
{
    public override string Description => "CloseAllTutorialPopups";

    protected override void OnExecute()
    {
        RolvexGame.instance?.ClearAllTutorials();
        EndAction();
    }
}
