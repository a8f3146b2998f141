/*
 * Passes the bound vector to the race's follow camera and ends in the same call; with no race
 * state or camera it only ends.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Sets the camera's position from the marble it follows.</summary>
public sealed class SetCameraPositionFromBallAction : FlowAction
{
    public FlowParam<Vector3> position = new();

    public override string Description => $"Camera Position From Ball : {position}";

    protected override void OnExecute()
    {
        RaceState.instance?.cameraFollow?.setPositionFromBall(position.Value);
        EndAction();
    }
}
