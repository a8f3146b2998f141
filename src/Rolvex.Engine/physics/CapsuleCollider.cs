/*
 * Builds a capsule along the physics library's y axis from radius, height and scale, and leaves
 * the turn to the chosen axis to AxisRotation. Setting a property asks the world to rebuild the
 * shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rolvex.Engine;

/// <summary>
/// A capsule along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z); <see cref="Height"/> is the full length
/// including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;
    Vector3 center;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public int Direction
    {
        get => direction;
        set
        {
            // Checked before the field is set, so a rejected value leaves the capsule unchanged.
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), "the capsule's direction is 0, 1 or 2");
            direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2), // y onto x
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),  // y onto z
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        float along = direction == 0 ? scale.X : direction == 1 ? scale.Y : scale.Z;
        // The larger of the two crosswise scales is used, as the section must stay round.
        float across = direction == 0 ? MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))
            : direction == 1 ? MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))
            : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float r = Positive(radius * across);
        // The library wants the length between the caps. Radius 0.5 and height 2 give 1 at scale
        // 1; doubling only the crosswise scale makes r 1 and the length 0, a sphere.
        float length = MathF.Max(0f, MathF.Abs(height * along) - 2f * r);
        return new CapsuleShape(r, length);
    }
}
