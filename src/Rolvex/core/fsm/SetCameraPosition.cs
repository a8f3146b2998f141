/*
 * Hands the position and the flag to the race's follow camera and ends in the same call; without a
 * race or camera nothing moves.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Forces the camera to a position.</summary>
public sealed class SetCameraPosition : FlowAction
{
    public FlowParam<Vector3> position = new();
    public FlowParam<bool> inmediately = new();

    public override string Description => $"Camera Position : {position}";

    protected override void OnExecute()
    {
        RaceState.instance?.cameraFollow?.forcePosition(position.Value, inmediately.Value);
        EndAction();
    }
}
