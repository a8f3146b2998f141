using System.Numerics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

/// <summary>A camera box: reacts when a marble's collider enters its volume; starting clears its hit and once-only flags.</summary>
public abstract class CameraBox : Component
{
    public bool onlyOnce;
    public bool hit;

    public override void Start()
    {
        hit = false;
        onlyOnce = false;
    }

    public override void OnTriggerEnter(Component other) => Enter(other);

    public void Enter(Component other)
    {
        if (onlyOnce && hit) return;
        React(other?.GetComponentInParent<Ball>());
    }

    protected abstract void React(Ball ball);

    protected static ICameraFollow Follow => Camera.Main?.GameObject.GetComponent<ICameraFollow>();

    protected static bool IsFollowed(Ball ball) => ball != null && Follow?.ball == ball;

    protected static bool IsPlayer(Ball ball) => ball != null && RaceState.instance?.selectedBall == ball;

    protected (SerializableVector3 position, SerializableVector3 rotation, SerializableVector3 scale) Pose() =>
        (new SerializableVector3(Transform.LocalPosition), new SerializableVector3(Transform.EulerAngles), new SerializableVector3(Transform.LocalScale));
}

/// <summary>Sets the camera's offset from the followed marble, and records it for replays.</summary>
public sealed class SetCameraPositionFromBall : CameraBox
{
    public Vector3 position;

    protected override void React(Ball ball)
    {
        SimulationControl.recorder.RecordSetCameraPositionFromBall(ball, position);
        var follow = Follow;
        if (follow == null || !IsFollowed(ball)) return;
        hit = true;
        follow.setPositionFromBall(position);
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
        var parent = Transform.Parent?.Position ?? Vector3.Zero;
        return new() { position = p, rotation = r, scale = s, onlyOnce = onlyOnce, reset = reset, locked = locked, priorityPosition = new FloatVector3(Target - parent) };
    }
}

/// <summary>Forces the camera to a position when the followed marble enters.</summary>
public sealed class SetCameraPosition : CameraBox
{
    public Vector3 position;

    protected override void React(Ball ball)
    {
        if (!IsFollowed(ball)) return;
        hit = true;
        Follow.forcePosition(position, false);
    }
}

/// <summary>Forces the camera's rotation when the followed marble enters.</summary>
public sealed class SetCameraRotation : CameraBox
{
    public Vector3 euler;

    protected override void React(Ball ball)
    {
        if (!IsFollowed(ball)) return;
        hit = true;
        Follow.forceRotation(euler, false);
    }
}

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
