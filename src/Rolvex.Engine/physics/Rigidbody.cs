using System.Numerics;
using Jitter2.Dynamics;

namespace Rolvex.Engine;

/// <summary>
/// Makes its object a moving body: dynamic (driven by forces, gravity and contacts) or kinematic (moved by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform, pushing dynamic bodies out of its way).
/// The colliders of the object and of its children without a body of their own move with it. Mass is set
/// explicitly and never derived from the shapes. Drags are per second. The body's pose is written to the transform
/// after every step; moving the transform teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool useGravity = true, isKinematic;
    CollisionDetectionMode detection = CollisionDetectionMode.Discrete;
    RigidbodyConstraints constraints;
    Vector3 storedVelocity, storedAngularVelocity;

    internal PhysicsWorld World;
    internal BodyRecord Record;
    internal Vector3 ForceSum, AccelerationSum, TorqueSum, AngularAccelerationSum;
    internal bool HasPositionTarget, HasRotationTarget;
    internal Vector3 PositionTarget;
    internal Quaternion RotationTarget;
    internal bool SleepRequested, WakeRequested;

    RigidBody Body => Record?.Body;

    public sealed override void OnEnable() => PhysicsWorld.Current.AddRigidbody(this);
    public sealed override void OnDisable() => World?.RemoveRigidbody(this);

    /// <summary>Mass in kilograms (at least 1e-7); the inertia follows the shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? Math.Max(value, 1e-7f) : 1f;
            World?.UpdateMass(Record);
        }
    }

    /// <summary>Linear drag per second: without other forces the speed decays as e^(−drag·t).</summary>
    public float Drag { get => drag; set => drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    /// <summary>Angular drag per second: the spin decays as e^(−angularDrag·t).</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body ignores forces and gravity and keeps still unless moved; switching resets its velocities.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.UpdateMotionType(this);
        }
    }

    /// <summary>
    /// Kinematic: a move of the transform (by an animator or by code) is carried out as a move during the next step,
    /// with the velocity that covers it, so the body pushes what it meets instead of jumping through it.
    /// Without it, and for a dynamic body, moving the transform teleports the body.
    /// </summary>
    public bool FollowsTransform { get; set; }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detection;
        set { detection = value; World?.UpdateContinuous(Record); }
    }

    internal bool IsContinuous => detection != CollisionDetectionMode.Discrete;

    /// <summary>Frozen world axes of movement and rotation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Body != null) Body.AllowedMotion = AllowedMotion(value); }
    }

    /// <summary>Linear velocity; setting a non-zero value wakes the body (a kinematic body ignores it).</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToN() : storedVelocity;
        set => SetVelocity(value, false);
    }

    /// <summary>Angular velocity in radians per second about world axes; setting a non-zero value wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToN() : storedAngularVelocity;
        set => SetVelocity(value, true);
    }

    void SetVelocity(Vector3 value, bool angular)
    {
        if (!IsFinite(value)) return;
        if (Body == null)
        {
            if (angular) storedAngularVelocity = value; else storedVelocity = value;
            return;
        }
        if (isKinematic) return; // a kinematic body moves only when moved
        if (angular) Body.AngularVelocity = value.ToJ(); else Body.Velocity = value.ToJ();
        if (value != Vector3.Zero) WakeUp();
    }

    /// <summary>World position of the body; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToN() : Transform.Position;
        set { Transform.Position = value; World?.Teleport(Record); }
    }

    /// <summary>World rotation of the body; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToN() : Transform.Rotation;
        set { Transform.Rotation = value; World?.Teleport(Record); }
    }

    /// <summary>
    /// Kinematic: moves to the position during the next step, pushing dynamic bodies on its way. Dynamic: teleports.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (isKinematic && Body != null) { PositionTarget = position; HasPositionTarget = true; WakeUp(); }
        else Position = position;
    }

    /// <summary>Kinematic: turns to the rotation during the next step. Dynamic: teleports.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && Body != null) { RotationTarget = Quaternion.Normalize(rotation); HasRotationTarget = true; WakeUp(); }
        else Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; break;
            case ForceMode.Acceleration: AccelerationSum += force; break;
            case ForceMode.Impulse: Body.Velocity = (Body.Velocity.ToN() + force / mass).ToJ(); break;
            case ForceMode.VelocityChange: Body.Velocity = (Body.Velocity.ToN() + force).ToJ(); break;
        }
        WakeUp();
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; break;
            case ForceMode.Acceleration: AngularAccelerationSum += torque; break;
            case ForceMode.Impulse: Body.AngularVelocity = (Body.AngularVelocity.ToN() + World.InverseInertiaTimes(Record, torque)).ToJ(); break;
            case ForceMode.VelocityChange: Body.AngularVelocity = (Body.AngularVelocity.ToN() + torque).ToJ(); break;
        }
        WakeUp();
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A push away from <paramref name="center"/> of <paramref name="force"/> at the centre falling linearly to zero at
    /// <paramref name="radius"/> (no fall-off and no limit when the radius is 0). With an upward modifier the push
    /// is aimed as if the centre lay that far lower.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || isKinematic) return;
        var pos = Position;
        float distance = Vector3.Distance(pos, center);
        float scale = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            scale = 1f - distance / radius;
        }
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = pos - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    /// <summary>True while the body rests asleep (or has been asked to).</summary>
    public bool IsSleeping() => Body != null && (SleepRequested || !Body.IsActive) && !WakeRequested;

    /// <summary>Puts the body to sleep now; its velocities become zero. A touch, a force or a velocity wakes it.</summary>
    public void Sleep() => World?.Sleep(this);

    public void WakeUp()
    {
        if (Body == null) return;
        SleepRequested = false;
        if (!Body.IsActive) { WakeRequested = true; Body.SetActivationState(true); }
    }

    internal Vector3 StoredVelocity { get => storedVelocity; set => storedVelocity = value; }
    internal Vector3 StoredAngularVelocity { get => storedAngularVelocity; set => storedAngularVelocity = value; }

    bool CanBePushed(Vector3 v) => Body != null && !isKinematic && IsFinite(v) && v != Vector3.Zero;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
