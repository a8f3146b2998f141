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

    /// <summary>For the followed marble only: marks the box hit and hands the camera to <paramref name="force"/>.</summary>
    protected void ForFollowed(Ball ball, Action<ICameraFollow> force)
    {
        if (!IsFollowed(ball)) return;
        hit = true;
        force(Follow);
    }

    protected static bool IsPlayer(Ball ball) => ball != null && RaceState.instance?.selectedBall == ball;

    protected (SerializableVector3 position, SerializableVector3 rotation, SerializableVector3 scale) Pose() =>
        (new SerializableVector3(Transform.LocalPosition), new SerializableVector3(Transform.EulerAngles), new SerializableVector3(Transform.LocalScale));
}
