using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Closest points and ray hits on single triangles.</summary>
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

    /// <summary>Edge index (0 ab, 1 bc, 2 ca) of an edge feature, or −1.</summary>
    public static int EdgeOf(int feature) => feature >= EdgeAB && feature <= EdgeCA ? feature - 1 : -1;
}
