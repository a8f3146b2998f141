/*
 * Supplies the box shape and centre to the Collider base, and has the shape rebuilt whenever
 * either is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>A box of <see cref="Size"/> (full lengths) times the transform's scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    internal override Vector3 LocalCenter => center;

    /// <summary>
    /// Positive drops the sign and keeps at least 1e-4, so size 2 at scale -3 gives 6.
    /// </summary>
    internal override RigidBodyShape CreateBaseShape(Vector3 scale) =>
        new BoxShape(new JVector(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z)));
}
