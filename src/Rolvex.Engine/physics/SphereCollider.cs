using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rolvex.Engine;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>Radius in world units as last built.</summary>
    internal float WorldRadius;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        WorldRadius = Positive(radius * MaxAbs(scale));
        return new SphereShape(WorldRadius);
    }
}
