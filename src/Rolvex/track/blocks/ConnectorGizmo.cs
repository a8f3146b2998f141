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

    // while a snapshot is open: the active connectors by cell of their position at the time it was opened
    const float CELL = 1f;
    static int snapshotDepth;
    static Dictionary<(int, int, int), List<(gizmo g, long order)>> cells;
    static gizmo() => EngineLoop.Resetting += () => { active.Clear(); enabledCount = 0; snapshotDepth = 0; cells = null; };

    static (int, int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CELL), (int)MathF.Floor(p.Y / CELL), (int)MathF.Floor(p.Z / CELL));

    /// <summary>
    /// While the returned scope is open, overlap queries find their candidates in a grid of the connectors as
    /// they stood when it was opened, so that a path-graph build (one query per connector, nothing moving)
    /// takes time in proportion to the track. Scopes nest; the outermost one builds the grid.
    /// </summary>
    public static IDisposable Snapshot()
    {
        if (snapshotDepth++ == 0)
        {
            cells = new Dictionary<(int, int, int), List<(gizmo, long)>>();
            foreach (var (g, order) in active)
            {
                if (g.IsDestroyed) continue;
                var key = CellOf(g.Transform.Position);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<(gizmo, long)>();
                list.Add((g, order));
            }
        }
        return new SnapshotScope();
    }

    sealed class SnapshotScope : IDisposable
    {
        bool closed;
        public void Dispose()
        {
            if (closed) return;
            closed = true;
            if (--snapshotDepth == 0) cells = null;
        }
    }

    /// <summary>Active connectors whose sphere overlaps a sphere of <paramref name="radius"/> at <paramref name="centre"/>, in the order they were enabled.</summary>
    public static List<gizmo> Overlap(Vector3 centre, float radius)
    {
        var hits = new List<(gizmo g, long order)>();
        float reach = radius + SPHERE_RADIUS;
        void Test(gizmo g, long order)
        {
            if (!g.IsDestroyed && g.GameObject.ActiveInHierarchy && Vector3.DistanceSquared(g.Transform.Position, centre) < reach * reach) hits.Add((g, order));
        }
        var (x0, y0, z0) = CellOf(centre - new Vector3(reach));
        var (x1, y1, z1) = CellOf(centre + new Vector3(reach));
        if (cells != null && (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) <= 64)
        {
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        if (cells.TryGetValue((x, y, z), out var list))
                            foreach (var (g, order) in list) if (active.ContainsKey(g)) Test(g, order);
        }
        else foreach (var (g, order) in active) Test(g, order);
        hits.Sort((a, b) => a.order.CompareTo(b.order));
        return hits.ConvertAll(h => h.g);
    }
}
