using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>A collider's shape as the physics library sees it: the base shape placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, in translation, in rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
