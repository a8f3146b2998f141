using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>A collider's shape as the physics library sees it: the base shape placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    /// <summary>The base sphere when its placing is a turn, whose box the library finds from the centre alone.</summary>
    readonly SphereShape sphere;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, in translation, in rotation)
    {
        Owner = owner;
        if (inner is SphereShape s && MathHelper.IsRotationMatrix(in rotation)) sphere = s;
    }

    public Collider Owner { get; }

    /// <summary>
    /// The box as the library makes it, which for a turned sphere is the sphere's box around its placed centre: the
    /// turn of the base shape it would build from the placing's matrix first (on every step, for every moving
    /// shape) is left out, as a sphere's box does not depend on it.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (sphere == null)
        {
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }
        sphere.CalculateBoundingBox(in orientation, JVector.Transform(Translation, orientation) + position, out box);
    }
}
