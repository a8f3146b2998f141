using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// The description of a contact passed to <see cref="Component.OnCollisionEnter"/>, <see cref="Component.OnCollisionStay"/>
/// and <see cref="Component.OnCollisionExit"/> as their <c>object</c> argument: cast it to <see cref="Collision"/>.
/// It is seen from the receiving side: <see cref="Collider"/> is the other collider and every normal points towards
/// the receiver. An exit carries no contact points.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts ?? Array.Empty<ContactPoint>();
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Rigidbody Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to the receiver's at the start of the step.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => contacts.Length;
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public ContactPoint GetContact(int index) => contacts[index];

    public override string ToString() => $"{ThisCollider} touching {Collider} ({contacts.Length} points)";
}
