/*
 * Turns the camera about the vertical axis when the followed marble first enters the box, using an
 * angle in degrees, so 90 becomes about 1.571 radians.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Turns the camera by the angle the track turns after the segment, once.</summary>
public sealed class SetSegmentEndingOrientation : CameraBox
{
    public float orientation;

    public override void Start()
    {
        // Unlike the base, this keeps onlyOnce set; other marbles leave hit false and don't use up
        // the turn.
        hit = false;
        onlyOnce = true;
    }

    protected override void React(Ball ball) =>
        ForFollowed(ball, f => f.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, orientation * MathF.PI / 180f)));

    public void FromRecord(TriggerSegmentEndingOrientationDto dto) => orientation = (float)dto.orientation;

    public TriggerSegmentEndingOrientationDto ToDto()
    {
        var (position, rotation, scale) = Pose();
        return new() { position = position, rotation = rotation, scale = scale, orientation = orientation };
    }
}
