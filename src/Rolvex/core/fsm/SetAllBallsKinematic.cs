using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Makes every racing marble kinematic or not; on the menu level marbles are only ever released.</summary>
public sealed class SetAllBallsKinematic : FlowAction
{
    public FlowParam<bool> active = new();

    public override string Description => "Set All Balls Kinematic";

    protected override void OnExecute()
    {
        var state = RaceState.instance;
        bool menu = state?.current_level?.type == Track.LevelType.MENU;
        if (state != null && !(menu && active.Value)) state.setAllBallsKinematic(active.Value);
        EndAction();
    }
}
