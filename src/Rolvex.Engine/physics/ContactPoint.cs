using System.Numerics;

namespace Rolvex.Engine;

/// <summary>One point of a contact, seen from <see cref="ThisCollider"/>.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Separation = separation; ThisCollider = thisCollider; OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact (between the two surfaces).</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Signed distance between the surfaces: negative while they overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}
