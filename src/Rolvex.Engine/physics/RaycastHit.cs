using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// One hit of a query. A cast that starts inside a collider reports that collider at distance 0, with the zero
/// point and the normal opposite to the cast direction.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider?.Transform;

    public override readonly string ToString() => $"{Collider} at {Distance:0.###} ({Point})";
}
