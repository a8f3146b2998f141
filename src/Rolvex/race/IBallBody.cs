using System.Numerics;

namespace Rolvex.Race;

/// <summary>
/// The marble's rigid body and sphere collider as the race uses them. The marble template backs it with the
/// physics layer's body; the speed and path rules only ever talk to this.
/// </summary>
public interface IBallBody
{
    Vector3 Position { get; set; }
    Quaternion Rotation { get; set; }
    Vector3 Velocity { get; set; }
    Vector3 AngularVelocity { get; set; }
    float Mass { get; set; }
    float AngularDrag { get; set; }
    bool UseGravity { get; set; }
    /// <summary>Kinematic with speculative continuous collision, or dynamic with continuous collision.</summary>
    bool IsKinematic { get; set; }
    bool IsSleeping { get; }
    void Sleep();
    bool ColliderEnabled { get; set; }
    /// <summary>An explosion force with linear fall-off from <paramref name="centre"/> over <paramref name="radius"/>.</summary>
    void AddExplosionForce(float force, Vector3 centre, float radius);
    void AddImpulse(Vector3 impulse);
    void AddVelocityChange(Vector3 change);
    /// <summary>A continuous force over the next step.</summary>
    void AddForce(Vector3 force);
    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    void AddAcceleration(Vector3 acceleration);
    /// <summary>True when a sphere overlaps any collider of the track layers ("Tube", "TubeObstacle").</summary>
    bool OverlapsTrack(Vector3 centre, float radius);
}
