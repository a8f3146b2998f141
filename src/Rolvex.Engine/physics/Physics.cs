using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// World settings, stepping and queries. The world steps once per fixed step of the frame loop while
/// <see cref="AutoSimulation"/> is on; with it off, <see cref="Simulate"/> moves the world at once and delivers that
/// step's trigger and contact callbacks before it returns. Queries see enabled colliders only; triangles are hit
/// on their front side only by rays and casts, on both sides by overlaps.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    static readonly uint[] collides = new uint[LayerMask.LayerCount];
    static float sleepThreshold, sleepAngularThreshold, sleepTime;

    static Physics() => ResetSettings();

    public static Vector3 Gravity { get; set; }

    /// <summary>Whether the frame loop steps the world; per-step component callbacks run either way.</summary>
    public static bool AutoSimulation { get; set; }

    /// <summary>Whether queries report triggers.</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Speed (m/s) below which a body may fall asleep, once its spin is low too.</summary>
    public static float SleepThreshold
    {
        get => sleepThreshold;
        set { sleepThreshold = Math.Max(0f, value); ApplySleep(); }
    }

    /// <summary>Spin (rad/s) below which a body may fall asleep, once its speed is low too.</summary>
    public static float SleepAngularThreshold
    {
        get => sleepAngularThreshold;
        set { sleepAngularThreshold = Math.Max(0f, value); ApplySleep(); }
    }

    /// <summary>Seconds a body must stay below both thresholds before it sleeps.</summary>
    public static float SleepTime
    {
        get => sleepTime;
        set { sleepTime = Math.Max(0f, value); ApplySleep(); }
    }

    static void ApplySleep() { if (PhysicsWorld.Exists) PhysicsWorld.Current.ApplySleepSettingsToAll(); }

    /// <summary>Steps the world by <paramref name="step"/> seconds now, callbacks included.</summary>
    public static void Simulate(float step) => PhysicsWorld.Current.Simulate(step);

    /// <summary>Makes two layers pass through each other (or collide again); existing contacts between them end.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= LayerMask.LayerCount || (uint)layer2 >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are numbered 0 to 31");
        if (ignore) { collides[layer1] &= ~(1u << layer2); collides[layer2] &= ~(1u << layer1); }
        else { collides[layer1] |= 1u << layer2; collides[layer2] |= 1u << layer1; }
        if (ignore && PhysicsWorld.Exists) PhysicsWorld.Current.RemoveIgnoredArbiters();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    internal static bool LayersCollide(int a, int b) =>
        (uint)a < LayerMask.LayerCount && (uint)b < LayerMask.LayerCount && (collides[a] & (1u << b)) != 0;

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest collider hit by the ray within maxDistance; colliders around the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsQueries.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsQueries.Raycast(origin, direction, out _, maxDistance, layerMask);

    static readonly List<Collider> overlaps = new();

    /// <summary>The colliders overlapping the sphere in registration order, in a list reused by the next overlap query.</summary>
    static List<Collider> Overlaps(Vector3 position, float radius, int layerMask)
    {
        overlaps.Clear();
        PhysicsQueries.OverlapSphere(position, radius, layerMask, overlaps);
        return overlaps;
    }

    /// <summary>Every collider overlapping the sphere, in registration order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        Overlaps(position, radius, layerMask).ToArray();

    /// <summary>Writes up to results.Length overlapping colliders; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        var list = Overlaps(position, radius, layerMask);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        Overlaps(position, radius, layerMask).Count > 0;

    /// <summary>Every collider the moving sphere meets within maxDistance, nearest first (one hit per collider).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsQueries.CapsuleCast(origin, origin, radius, direction, maxDistance, layerMask).ToArray();

    /// <summary>The nearest hits of the moving sphere, as many as fit in results; returns how many were written.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Copy(PhysicsQueries.CapsuleCast(origin, origin, radius, direction, maxDistance, layerMask), results);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        First(PhysicsQueries.CapsuleCast(origin, origin, radius, direction, maxDistance, layerMask), out hit);

    /// <summary>
    /// Every collider met by the capsule with end-sphere centres point1 and point2 moving along direction, nearest
    /// first (one hit per collider).
    /// </summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsQueries.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask).ToArray();

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Copy(PhysicsQueries.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask), results);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        First(PhysicsQueries.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask), out hit);

    static int Copy(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    static bool First(List<RaycastHit> hits, out RaycastHit hit)
    {
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    internal static void ResetSettings()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        AutoSimulation = true;
        QueriesHitTriggers = true;
        sleepThreshold = 0.1f;
        sleepAngularThreshold = 0.5f;
        sleepTime = 0.5f;
        Array.Fill(collides, ~0u);
        overlaps.Clear();
    }
}
