using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// Marker of a connector object: the radius in which the path builder looks for a matching connector.
/// Active connectors are indexed so that the path builder's overlap query finds them.
/// </summary>
#pragma warning disable CS8981 // the marker keeps its lower-case name
public sealed class gizmo : Component
#pragma warning restore CS8981
{
    /// <summary>Radius of the connector's own sphere.</summary>
    public const float SPHERE_RADIUS = 0.25f;

    public float ConnectorRadius = 0.25f;
    public ColorF GizmoColor = new(1, 0, 0, 0.5f);
    public bool b_Size = true;
    public Vector3 GizmoSize = Vector3.One;

    // enable order is kept by a sequence number, so that enabling and disabling a connector take constant time
    static readonly Dictionary<gizmo, long> active = new(ReferenceEqualityComparer.Instance);
    static long enabledCount;

    public override void OnEnable() => active.TryAdd(this, ++enabledCount);
    public override void OnDisable() => active.Remove(this);
    public override void OnDestroy() => active.Remove(this);

    /// <summary>Active connectors whose sphere overlaps a sphere of <paramref name="radius"/> at <paramref name="centre"/>, in the order they were enabled.</summary>
    public static List<gizmo> Overlap(Vector3 centre, float radius)
    {
        var hits = new List<(gizmo g, long order)>();
        float reach = radius + SPHERE_RADIUS;
        foreach (var (g, order) in active)
            if (!g.IsDestroyed && g.GameObject.ActiveInHierarchy && Vector3.DistanceSquared(g.Transform.Position, centre) < reach * reach) hits.Add((g, order));
        hits.Sort((a, b) => a.order.CompareTo(b.order));
        return hits.ConvertAll(h => h.g);
    }
}
