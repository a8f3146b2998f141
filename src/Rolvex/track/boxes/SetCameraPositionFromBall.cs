/*
 * Sets the camera's offset from the marble it follows when that marble enters the box. React
 * passes the entry to the recorder and then to the camera, while FromRecord and ToDto carry the
 * offset between box and record.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Sets the camera's offset from the followed marble, and records it for replays.</summary>
public sealed class SetCameraPositionFromBall : CameraBox
{
    public Vector3 position;

    protected override void React(Ball ball)
    {
        // Comes before the followed-marble test, so entries by other marbles reach the recorder
        // too.
        SimulationControl.recorder.RecordSetCameraPositionFromBall(ball, position);
        ForFollowed(ball, f => f.setPositionFromBall(position));
    }

    public void FromRecord(TriggerCameraPosFromBallDto dto)
    {
        position = dto.positionFromBall;
        onlyOnce = dto.onlyOnce;
    }

    public TriggerCameraPosFromBallDto ToDto()
    {
        var (p, r, s) = Pose();
        return new() { position = p, rotation = r, scale = s, onlyOnce = onlyOnce, positionFromBall = new SerializableVector3(position) };
    }
}
