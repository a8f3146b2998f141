using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Turns the camera by the angle the track turns after the segment, once.</summary>
public sealed class SetSegmentEndingOrientation : Component
{
    public float orientation;
    public bool hit;

    public override void Start() => hit = false;

    public override void OnTriggerEnter(Component other) => Enter(other);

    public void Enter(Component other)
    {
        if (hit) return;
        var ball = other?.GetComponentInParent<Ball>();
        var follow = Camera.Main?.GameObject.GetComponent<ICameraFollow>();
        if (follow == null || ball == null || follow.ball != ball) return;
        hit = true;
        follow.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, orientation * MathF.PI / 180f));
    }

    public void FromRecord(TriggerSegmentEndingOrientationDto dto) => orientation = (float)dto.orientation;

    public TriggerSegmentEndingOrientationDto ToDto() => new()
    {
        position = new SerializableVector3(Transform.LocalPosition),
        rotation = new SerializableVector3(Transform.EulerAngles),
        scale = new SerializableVector3(Transform.LocalScale),
        orientation = orientation,
    };
}
