using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rolvex.Engine;

/// <summary>Lets the library test a shape pair only when the layer matrix lets their layers collide.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && Physics.LayersCollide(a.Owner.Layer, b.Owner.Layer);
}

/// <summary>
/// Sees every contact the library finds between convex shapes as the step begins: a trigger's overlap becomes a
/// trigger report and never pushes; a solid contact is recorded for the contact callbacks.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    readonly PairTracker triggers, solids;

    public ContactFilter(PairTracker triggers, PairTracker solids) { this.triggers = triggers; this.solids = solids; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        if (a.Owner.IsTrigger || b.Owner.IsTrigger)
        {
            if (penetration >= 0f) triggers.Touch(a.Owner, b.Owner);
            return false;
        }
        // contacts ahead of time (continuous detection) are not touching yet
        if (penetration >= 0f)
            solids.Touch(a.Owner, b.Owner, ((pointA + pointB) * 0.5f).ToN(), normal.ToN(), -penetration);
        // as for meshes, the solver sees the contact a skin deeper, so that resting shapes sit on, not in, each other
        pointB -= normal * ContactGenerator.Skin;
        penetration += ContactGenerator.Skin;
        return true;
    }
}
