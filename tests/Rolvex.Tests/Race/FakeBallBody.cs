/*
 * Stands in for a marble's physics body in tests. Position and rotation live in the component's
 * Transform, so moving either one moves the other, while the remaining state is plain storage.
 * Nothing advances with time: a velocity stays a number until a test moves the marble itself.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Tests.Race;

/// <summary>A marble body without physics: it holds what it is told and reports what the test sets.</summary>
public sealed class FakeBallBody : Component, IBallBody
{
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; }
    public float AngularDrag { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public bool IsSleeping { get; set; }
    public bool ColliderEnabled { get; set; } = true;
    public bool TrackBlocked { get; set; }
    public int SleepCalls;
    public readonly List<Vector3> Impulses = new();

    /// <summary>
    /// Counts calls, so a test can tell Sleep from IsSleeping being set directly.
    /// </summary>
    public void Sleep() { SleepCalls++; IsSleeping = true; }
    public void AddExplosionForce(float force, Vector3 centre, float radius) { }
    public void AddImpulse(Vector3 impulse) => Impulses.Add(impulse);
    /// <summary>
    /// Changes Velocity at once, whereas impulses, forces and accelerations are just listed and
    /// leave it alone.
    /// </summary>
    public void AddVelocityChange(Vector3 change) => Velocity += change;
    public readonly List<Vector3> Forces = new(), Accelerations = new();
    public void AddForce(Vector3 force) => Forces.Add(force);
    public void AddAcceleration(Vector3 acceleration) => Accelerations.Add(acceleration);
    /// <summary>
    /// Ignores the centre and radius; the test decides the answer through TrackBlocked.
    /// </summary>
    public bool OverlapsTrack(Vector3 centre, float radius) => TrackBlocked;
}
