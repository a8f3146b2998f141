using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Waits for the race to finish; asks for a re-synchronisation first when the last one failed.</summary>
public sealed class RaceInProgress : FlowAction
{
    public override string Description => "Race In Progress";

    protected override void OnExecute()
    {
        var tracking = Tracking.instance;
        var type = RaceState.instance?.current_level?.type;
        if (tracking != null && (tracking.lastResynchFail || tracking.lastResynchDidnotComplete)
            && type != Track.LevelType.MENU && type != Track.LevelType.TUTORIAL)
            RolvexApp.sendResynchRequest(true);
    }

    protected override void OnUpdate()
    {
        if (RaceState.instance?.raceFinished != true) return;
        Log.Info("Race Completed");
        EndAction();
    }
}
