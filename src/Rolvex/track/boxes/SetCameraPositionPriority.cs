/*
 * Pins the camera to a world-space target, or releases it, when the player's marble enters. React
 * sends the entry to the recorder first, whichever marble it was, and only then checks for the
 * player and a camera. Records hold the target relative to the segment, so the two conversion
 * methods must stay inverse to each other.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Gives the camera a fixed target for the player's marble (or releases it), and records it for replays.</summary>
public sealed class SetCameraPositionPriority : CameraBox
{
    public Vector3 position;
    public Transform useTransformInstead;
    public bool reset;
    public bool locked;

    public Vector3 Target => useTransformInstead != null ? useTransformInstead.Position : position;

    protected override void React(Ball ball)
    {
        SimulationControl.recorder.RecordSetCameraPositionPriority(ball, Target, reset, locked);
        if (!IsPlayer(ball)) return;
        var follow = Follow;
        if (follow == null) return;
        hit = true;
        if (reset) follow.resetPriority();
        else follow.priority_position = Target;
        // Applied on release as well, so a reset box also sets the lock state.
        follow.locked = locked;
    }

    public void FromRecord(TriggerCameraPosPriorityDto dto, Vector3 segmentPosition)
    {
        position = dto.priorityPosition.ToVector3() + segmentPosition;
        onlyOnce = dto.onlyOnce;
        reset = dto.reset;
        locked = dto.locked;
    }

    public TriggerCameraPosPriorityDto ToDto()
    {
        var (p, r, s) = Pose();
        // With the parent at (10, 0, 0), a target of (12, 3, 0) is stored as (2, 3, 0).
        var parent = Transform.Parent?.Position ?? Vector3.Zero;
        return new() { position = p, rotation = r, scale = s, onlyOnce = onlyOnce, reset = reset, locked = locked, priorityPosition = new FloatVector3(Target - parent) };
    }
}
