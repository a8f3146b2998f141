using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Closest points, ray hits and sphere sweeps on single triangles.</summary>
internal static class TriangleMath
{
    /// <summary>Feature codes of <see cref="ClosestPoint"/>: the face, the edges ab, bc, ca, the vertices a, b, c.</summary>
    public const int Face = 0, EdgeAB = 1, EdgeBC = 2, EdgeCA = 3, VertexA = 4, VertexB = 5, VertexC = 6;

    /// <summary>The point of triangle abc nearest to p, and the feature it lies on.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out int feature)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) { feature = VertexA; return a; }
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) { feature = VertexB; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) { feature = EdgeAB; return a + d1 / (d1 - d3) * ab; }
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) { feature = VertexC; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) { feature = EdgeCA; return a + d2 / (d2 - d6) * ac; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            feature = EdgeBC;
            return b + (d4 - d3) / ((d4 - d3) + (d5 - d6)) * (c - b);
        }
        float den = 1f / (va + vb + vc);
        feature = Face;
        return a + ab * (vb * den) + ac * (vc * den);
    }

    /// <summary>Ray against the front face of abc (normal (b−a)×(c−a)); t is the distance along a unit direction.</summary>
    public static bool RayFront(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        Vector3 e1 = b - a, e2 = c - a;
        var pv = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, pv);
        if (det < 1e-12f) return false; // parallel or seen from behind
        float inv = 1f / det;
        var tv = origin - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0 || u > 1) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(dir, qv) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0;
    }

    /// <summary>
    /// The first time in [0, tMax] at which a sphere of radius r, its centre starting at p (clear of the triangle)
    /// and moving at v, touches triangle abc with face normal n: its face, an edge or a vertex.
    /// </summary>
    public static bool SweepSphere(Vector3 p, Vector3 v, float r, Vector3 a, Vector3 b, Vector3 c, Vector3 n, float tMax, out float t)
    {
        t = float.MaxValue;
        float height = Vector3.Dot(p - a, n) - r, closing = -Vector3.Dot(v, n);
        if (height >= 0f && closing > 0f && height <= closing * tMax)
        {
            float tf = height / closing;
            ClosestPoint(p + v * tf - n * r, a, b, c, out int feature);
            if (feature == Face) t = tf;
        }
        SweepEdge(p, v, r, a, b, ref t);
        SweepEdge(p, v, r, b, c, ref t);
        SweepEdge(p, v, r, c, a, ref t);
        SweepPoint(p, v, r, a, ref t);
        SweepPoint(p, v, r, b, ref t);
        SweepPoint(p, v, r, c, ref t);
        return t <= tMax;
    }

    /// <summary>Margin that keeps <see cref="StaysAbovePlane"/> clear of the sweep's rounding.</summary>
    const float PlaneClearance = 1e-4f;

    /// <summary>
    /// True when a sphere (centre p, radius r, moving at v for tMax) keeps further than r from the plane through a
    /// with unit normal n, on its front side, for the whole time: it touches no triangle in that plane, so
    /// <see cref="SweepSphere"/> would find nothing. The height is linear in time, so both ends tell.
    /// </summary>
    public static bool StaysAbovePlane(Vector3 p, Vector3 v, float r, Vector3 a, Vector3 n, float tMax)
    {
        float start = Vector3.Dot(p - a, n) - r;
        float end = start + Vector3.Dot(v, n) * tMax;
        return MathF.Min(start, end) > PlaneClearance;
    }

    /// <summary>Lowers t to the time the moving sphere touches the segment e0 e1 along its side, if earlier.</summary>
    static void SweepEdge(Vector3 p, Vector3 v, float r, Vector3 e0, Vector3 e1, ref float t)
    {
        var d = e1 - e0;
        float dd = Vector3.Dot(d, d);
        if (dd < 1e-12f) return;
        var m = p - e0;
        var vp = v - d * (Vector3.Dot(v, d) / dd);
        var mp = m - d * (Vector3.Dot(m, d) / dd);
        if (!FirstRoot(Vector3.Dot(vp, vp), 2f * Vector3.Dot(mp, vp), Vector3.Dot(mp, mp) - r * r, out float te) || te >= t) return;
        float along = Vector3.Dot(m + v * te, d) / dd;
        if (along >= 0f && along <= 1f) t = te;
    }

    /// <summary>Lowers t to the time the moving sphere touches point q, if earlier.</summary>
    static void SweepPoint(Vector3 p, Vector3 v, float r, Vector3 q, ref float t)
    {
        var m = p - q;
        if (FirstRoot(Vector3.Dot(v, v), 2f * Vector3.Dot(m, v), Vector3.Dot(m, m) - r * r, out float tv) && tv < t) t = tv;
    }

    /// <summary>The first non-negative time at which a·t² + b·t + c (positive at t = 0) reaches zero.</summary>
    static bool FirstRoot(float a, float b, float c, out float t)
    {
        t = 0f;
        if (a < 1e-12f || c < 0f || b >= 0f) return false; // not moving closer, or already inside
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return t >= 0f;
    }

    /// <summary>Edge index (0 ab, 1 bc, 2 ca) of an edge feature, or −1.</summary>
    public static int EdgeOf(int feature) => feature >= EdgeAB && feature <= EdgeCA ? feature - 1 : -1;
}
