/*
 * Adds vertices and triangles for simple solids to a MeshData that the caller owns, so several
 * shapes can share one mesh. Tube and Revolve work alike: they add rings of sides + 1 vertices and
 * then have Grid join the rings, counting from the vertex number noted before the first Add.
 * Sphere builds a half-circle profile and hands it to Revolve, while Box adds its six faces
 * directly.
 */
using System.Numerics;

namespace Rolvex;

/// <summary>Round shapes added to a <see cref="MeshData"/>: tubes along curves, spheres, cones, boxes.</summary>
public static class Primitives
{
    /// <summary>A closed round tube of the given radius along a polyline.</summary>
    public static void Tube(MeshData m, IReadOnlyList<Vector3> line, float radius, int sides, Vector2 uv)
    {
        if (line.Count < 2) return;
        int first = m.Positions.Count;
        Vector3 prevSide = Vector3.Zero;
        for (int i = 0; i < line.Count; i++)
        {
            // The direction at an inner point spans both its neighbours, and an end point uses its
            // single segment. Those points must differ, as a zero vector cannot be normalised.
            var dir = Vector3.Normalize(line[Math.Min(i + 1, line.Count - 1)] - line[Math.Max(i - 1, 0)]);
            // The previous side vector is carried on, less its part along the new direction, so
            // the rings do not twist against each other along the curve.
            var side = i == 0 ? AnyPerpendicular(dir) : Vector3.Normalize(prevSide - Vector3.Dot(prevSide, dir) * dir);
            prevSide = side;
            var other = Vector3.Cross(dir, side);
            // The last vertex of a ring repeats the place of the first, which lets a plain grid
            // close the tube.
            for (int s = 0; s <= sides; s++)
            {
                float a = MathF.PI * 2f * s / sides;
                var n = side * MathF.Cos(a) + other * MathF.Sin(a);
                m.Add(line[i] + n * radius, n, uv);
            }
        }
        m.Grid(first, line.Count, sides + 1);
    }

    public static Vector3 AnyPerpendicular(Vector3 d)
    {
        // A helper nearly parallel to d would give a cross product near zero, so steep directions
        // take the x axis instead.
        var helper = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(helper, d));
    }

    /// <summary>A surface of revolution about the y axis through a profile of (radius, height) points.</summary>
    public static void Revolve(MeshData m, Vector3 centre, IReadOnlyList<Vector2> profile, int sides, Vector2 uv, bool inward = false)
    {
        int first = m.Positions.Count;
        for (int i = 0; i < profile.Count; i++)
        {
            var d = profile[Math.Min(i + 1, profile.Count - 1)] - profile[Math.Max(i - 1, 0)];
            // The profile step turned by a quarter: a profile running upwards, step (0, 1), gives
            // (1, 0), away from the axis. A profile listed from top to bottom would point its
            // normals inwards.
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            for (int s = 0; s <= sides; s++)
            {
                float a = MathF.PI * 2f * s / sides;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                var p = centre + new Vector3(profile[i].X * c, profile[i].Y, profile[i].X * sn);
                var n = new Vector3(n2.X * c, n2.Y, n2.X * sn);
                if (inward) n = -n;
                m.Add(p, n, uv);
            }
        }
        m.Grid(first, profile.Count, sides + 1);
    }

    public static void Sphere(MeshData m, Vector3 centre, float radius, int rings, Vector2 uv, Vector3? stretch = null)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI * 0.5f + MathF.PI * i / rings;
            // The small addition keeps the pole rings from shrinking to a single point.
            pts.Add(new Vector2(MathF.Cos(a) * radius + 1e-4f, MathF.Sin(a) * radius));
        }
        int first = m.Positions.Count;
        Revolve(m, centre, pts, rings * 2, uv);
        if (stretch is Vector3 s)
            for (int i = first; i < m.Positions.Count; i++)
            {
                m.Positions[i] = centre + (m.Positions[i] - centre) * s;
                // Normals are divided by the stretch where positions are multiplied, which keeps
                // them perpendicular to the stretched surface. No component of the stretch may be
                // zero.
                m.Normals[i] = Vector3.Normalize(m.Normals[i] / s);
            }
    }

    /// <summary>A box given its centre, its three half-axes (scaled directions) and a colour.</summary>
    public static void Box(MeshData m, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az, Vector2 uv)
    {
        (Vector3 n, Vector3 u, Vector3 v)[] faces = { (ax, ay, az), (-ax, ay, az), (ay, ax, az), (-ay, ax, az), (az, ax, ay), (-az, ax, ay) };
        // Each face gets four vertices of its own, 24 in all, so that the edges stay sharp.
        foreach (var (n, u, v) in faces)
        {
            var nn = Vector3.Normalize(n);
            int a = m.Add(centre + n - u - v, nn, uv);
            int b = m.Add(centre + n + u - v, nn, uv);
            int c = m.Add(centre + n + u + v, nn, uv);
            int d = m.Add(centre + n - u + v, nn, uv);
            m.Quad(a, b, c, d, nn);
        }
    }
}
