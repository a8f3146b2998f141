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

/// <summary>Turns every overlap involving a trigger into a trigger report and keeps it from pushing.</summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    readonly PairTracker triggers;

    public TriggerFilter(PairTracker triggers) { this.triggers = triggers; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
        if (penetration >= 0f) triggers.Touch(a.Owner, b.Owner);
        return false;
    }
}
