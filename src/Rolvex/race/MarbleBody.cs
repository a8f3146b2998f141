using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The marble's <see cref="IBallBody"/> over the physics layer's rigid body and sphere collider.</summary>
public sealed class MarbleBody : Component, IBallBody
{
    Rigidbody rb;
    SphereCollider col;
    static int trackMask = -1;
    static MarbleBody() => EngineLoop.Resetting += () => trackMask = -1;
    readonly Collider[] overlaps = new Collider[4];

    Rigidbody Rb => rb ??= GetComponent<Rigidbody>();
    SphereCollider Col => col ??= GetComponent<SphereCollider>();

    public Vector3 Position { get => Rb.Position; set { Rb.Position = value; Transform.Position = value; } }
    public Quaternion Rotation { get => Rb.Rotation; set { Rb.Rotation = value; Transform.Rotation = value; } }
    public Vector3 Velocity { get => Rb.Velocity; set => Rb.Velocity = value; }
    public Vector3 AngularVelocity { get => Rb.AngularVelocity; set => Rb.AngularVelocity = value; }
    public float Mass { get => Rb.Mass; set => Rb.Mass = value; }
    public float AngularDrag { get => Rb.AngularDrag; set => Rb.AngularDrag = value; }
    public bool UseGravity { get => Rb.UseGravity; set => Rb.UseGravity = value; }

    public bool IsKinematic
    {
        get => Rb.IsKinematic;
        set
        {
            if (value)
            {
                Rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                Rb.IsKinematic = true;
            }
            else
            {
                Rb.IsKinematic = false;
                Rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            }
        }
    }

    public bool IsSleeping => Rb.IsSleeping();
    public void Sleep() => Rb.Sleep();
    public bool ColliderEnabled { get => Col.Enabled; set => Col.Enabled = value; }
    /// <summary>
    /// The share of an explosion's push that reaches a marble. Jumps, knocks and the spring box are given as explosion
    /// strengths against the marble's mass of 75; taken whole in one step, a full jump would throw a marble 38 m up.
    /// At this share a full jump is a hop of most of a metre, under a second in the air: clear of a marble ahead and
    /// of the obstacles' parts, under the pipes' guard, landing on the track a few metres on; a knock lifts a marble
    /// off the lane.
    /// </summary>
    public const float EXPLOSION_SHARE = 0.15f;

    public void AddExplosionForce(float force, Vector3 centre, float radius) => Rb.AddExplosionForce(force * EXPLOSION_SHARE, centre, radius);
    public void AddImpulse(Vector3 impulse) => Rb.AddForce(impulse, ForceMode.Impulse);
    public void AddVelocityChange(Vector3 change) => Rb.AddForce(change, ForceMode.VelocityChange);
    public void AddForce(Vector3 force) => Rb.AddForce(force, ForceMode.Force);
    public void AddAcceleration(Vector3 acceleration) => Rb.AddForce(acceleration, ForceMode.Acceleration);

    public bool OverlapsTrack(Vector3 centre, float radius)
    {
        if (trackMask < 0) trackMask = LayerMask.GetMask("Tube", "TubeObstacle");
        return Physics.OverlapSphereNonAlloc(centre, radius, overlaps, trackMask) > 0;
    }
}
