using System.Numerics;
using Jitter2.Dynamics;

namespace Rolvex.Engine;

/// <summary>
/// One body of the physics library and what moves with it: a <see cref="Rigidbody"/> and its colliders, one static
/// convex collider, or (with the library's null body) all static meshes.
/// </summary>
internal sealed class BodyRecord
{
    public BodyRecord(RigidBody body, Rigidbody owner, Transform transform)
    {
        Body = body; Owner = owner; Transform = transform;
    }

    public readonly RigidBody Body;
    /// <summary>The component, or null for static colliders.</summary>
    public readonly Rigidbody Owner;
    /// <summary>The transform the body follows; null for the record of static meshes.</summary>
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new(1);
    public int Version = int.MinValue;
    public Vector3 StepVelocity;
    /// <summary>Awake (or being woken) as the current step began.</summary>
    public bool Awake;
    public float DampingDt = -1f, DampingDrag = -1f, DampingAngularDrag = -1f;
    /// <summary>
    /// A bounce held back from a contact found ahead of time: once the sphere touches the surface at BouncePoint,
    /// its speed along BounceNormal becomes BounceSpeed.
    /// </summary>
    public bool BounceDue;
    public Vector3 BounceNormal, BouncePoint;
    public float BounceSpeed;

    public bool IsDynamic => Owner != null && Body.MotionType == MotionType.Dynamic;
    public bool IsKinematic => Owner != null && Body.MotionType == MotionType.Kinematic;
}
