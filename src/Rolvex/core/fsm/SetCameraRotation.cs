using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Forces the camera to a rotation given in Euler degrees.</summary>
public sealed class SetCameraRotation : FlowAction
{
    public FlowParam<Vector3> euler = new();
    public FlowParam<bool> inmediately = new();

    public override string Description => $"Camera Rotation : {euler}";

    protected override void OnExecute()
    {
        RaceState.instance?.cameraFollow?.forceRotation(euler.Value, inmediately.Value);
        EndAction();
    }
}
