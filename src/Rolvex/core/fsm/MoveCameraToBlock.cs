/*
 * Computes one camera pose from a base point and a fixed direction, applies it to the race camera
 * and ends at once.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Places the camera above and behind the finish (the track's lowest block) or the start, looking down at it.</summary>
public sealed class MoveCameraToBlock : FlowAction
{
    public FlowParam<bool> toFinishLine = new(), inmediately = new(), lockCam = new();

    static readonly Vector3 Offset = new(0.5f, -3f, 0f);
    static readonly Vector3 Direction = new(0f, 0.8f, -1f);

    public override string Description => toFinishLine.Value ? "MoveCameraToFINISH" : "MoveCameraToSTART";

    protected override void OnExecute()
    {
        var state = RaceState.instance;
        var camera = state?.cameraFollow;
        if (camera != null)
        {
            // Without a current level the finish request also falls back to the start point.
            var basePoint = toFinishLine.Value && state.current_level != null ? state.current_level.lowestBlockPos + Offset : Offset;
            // For the start this gives (0.5, -3, 0) + (0, 8, -10) = (0.5, 5, -10); the negated
            // direction then looks back at the base point.
            camera.forcePosition(basePoint + Direction * 10f, inmediately.Value);
            camera.forceRotation(MathUtil.LookRotation(-Direction, Vector3.UnitY), inmediately.Value);
            camera.locked = lockCam.Value;
        }
        EndAction();
    }
}
