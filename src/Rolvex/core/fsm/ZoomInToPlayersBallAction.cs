using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Jumps to the followed marble and zooms in on it at once; only ends when no marble is followed.</summary>
public sealed class ZoomInToPlayersBallAction : FlowAction
{
    public override string Description => "ZoomInToPlayersBallAction";

    protected override void OnExecute()
    {
        var camera = RaceState.instance?.cameraFollow;
        if (camera?.ball != null)
        {
            camera.setCameraToBallInmediately();
            camera.zoomInToBallInmediately();
        }
        EndAction();
    }
}
