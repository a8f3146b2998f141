/*
 * Builds a curved track for marble tests and measures positions against it. The constructor sweeps
 * a half circle along the line given by Centre and cuts the result into separate colliders, kept
 * in path order. Nearest compares a point with that ideal line, while SurfaceDistance compares it
 * with the flat triangles actually built, which lie slightly inside the true circle between their
 * vertices.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Tests.Physics;

/// <summary>
/// A half-pipe of radius 0.5 falling 1 in 4: 12 m straight, a 45° bend of radius 20 m, then straight again, built
/// as 4 m blocks of triangles (each its own mesh collider, as track blocks are) facing into the pipe.
/// </summary>
public sealed class HalfPipe
{
    public const float Radius = 0.5f, Straight = 12f, BendRadius = 20f, Turn = MathF.PI / 4f;
    public readonly float Length;
    public readonly List<MeshCollider> Blocks = new();

    /// <summary>
    /// The defaults give 10 blocks, each with 9 rings of 13 vertices and 8 * 12 * 2 = 192
    /// triangles.
    /// </summary>
    public HalfPipe(float length = 40f, float block = 4f, float ring = 0.5f, int around = 12)
    {
        Length = length;
        // The small margin keeps rounding in s0 from adding a block at the end. A length that is
        // no multiple of block still gets a whole last block, reaching past it.
        for (float s0 = 0; s0 < length - 1e-3f; s0 += block)
        {
            var v = new List<Vector3>();
            var idx = new List<int>();
            // One ring more than there are intervals: a block's last ring falls on the next one's
            // first, which leaves no gap at the joint.
            int rings = (int)MathF.Round(block / ring) + 1;
            for (int i = 0; i < rings; i++)
            {
                var (c, t) = Centre(s0 + i * ring);
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
                var up = Vector3.Normalize(Vector3.Cross(t, side));
                for (int k = 0; k <= around; k++)
                {
                    float phi = MathF.PI * k / around;
                    // phi runs from one rim (+side) through the bottom (-up, at half of around) to
                    // the other rim (-side).
                    v.Add(c + Radius * (MathF.Cos(phi) * side - MathF.Sin(phi) * up));
                }
            }
            int n = around + 1;
            for (int i = 0; i + 1 < rings; i++)
                for (int k = 0; k < around; k++)
                {
                    int a = i * n + k, b = a + 1, c2 = a + n, d = c2 + 1;
                    // The winding decides which way the faces look: at the bottom, b - a runs
                    // along -side and c2 - a along the tangent, and their cross product is up,
                    // into the pipe.
                    idx.AddRange(new[] { a, b, c2, b, d, c2 });
                }
            var go = new GameObject($"pipe{Blocks.Count}");
            go.Layer = LayerMask.NameToLayer("Tube");
            var mc = go.AddComponent<MeshCollider>();
            mc.SetTriangles(v.ToArray(), idx.ToArray());
            Blocks.Add(mc);
        }
    }

    static float Arc => BendRadius * Turn;

    /// <summary>Centre line point and unit tangent at horizontal path length s.</summary>
    public static (Vector3 point, Vector3 tangent) Centre(float s)
    {
        Vector3 p;
        float heading;
        if (s <= Straight) { heading = 0; p = new Vector3(s, 0, 0); }
        else if (s <= Straight + Arc)
        {
            heading = (s - Straight) / BendRadius;
            // A circle about (12, 20) in x and z. At its end, s = 27.7, the heading is 45° and the
            // point is near (26.1, 5.9).
            p = new Vector3(Straight + BendRadius * MathF.Sin(heading), 0, BendRadius * (1 - MathF.Cos(heading)));
        }
        else
        {
            heading = Turn;
            // Goes one call deep only, since this s still falls in the bend's branch.
            var (end, _) = Centre(Straight + Arc);
            p = end + (s - Straight - Arc) * new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading));
        }
        // Set after the branches, so it also replaces the height carried over from the bend's end;
        // s = 12 gives -3.
        p.Y = -s / 4f;
        return (p, Vector3.Normalize(new Vector3(MathF.Cos(heading), -0.25f, MathF.Sin(heading))));
    }

    /// <summary>Path length of the centre-line point nearest to p, and the distance to it.</summary>
    public (float s, float distance) Nearest(Vector3 p)
    {
        float best = 0, bestD = float.MaxValue;
        // Samples every 0.05, starting 1 before the pipe and ending 1 past it, so the distance can
        // come out slightly long but not short.
        for (float s = -1; s <= Length + 1; s += 0.05f)
        {
            float d = Vector3.Distance(Centre(s).point, p);
            if (d < bestD) { bestD = d; best = s; }
        }
        return (best, bestD);
    }

    /// <summary>Distance from p to the nearest triangle of the blocks.</summary>
    public float SurfaceDistance(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var b in Blocks)
        {
            var g = b.Geometry;
            for (int t = 0; t < g.TriangleCount; t++)
                best = MathF.Min(best, Vector3.Distance(p, ClosestPoint(p, g.A(t), g.B(t), g.C(t))));
        }
        return best;
    }

    static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // projection onto the plane, clamped to the edges when it falls outside
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var q = p - Vector3.Dot(p - a, n) * n;
        if (Inside(q, a, b, c, n)) return q;
        var best = Segment(p, a, b);
        var e2 = Segment(p, b, c);
        var e3 = Segment(p, c, a);
        if (Vector3.Distance(p, e2) < Vector3.Distance(p, best)) best = e2;
        if (Vector3.Distance(p, e3) < Vector3.Distance(p, best)) best = e3;
        return best;
    }

    /// <summary>
    /// n must come from the same winding a, b, c; a point exactly on an edge counts as inside.
    /// </summary>
    static bool Inside(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0;

    static Vector3 Segment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Clamping picks an end when the foot falls outside: for a = 0, b = 2 and p = 3 on one
        // axis, t = 1.5 becomes 1, giving b. The ends must differ, as the squared length divides.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return a + t * ab;
    }
}
