/*
 * Checks MeshGeometry's box query, its near-plane query and its edge test against answers worked
 * out by brute force from the mesh's own corners, normals and neighbours. The meshes are wavy
 * grids built from vertex and index arrays, and the random inputs have fixed seeds, so a failure
 * repeats. Two of the tests also count both outcomes and demand plenty of each, because agreement
 * on inputs that all fall on one side would prove little.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class MeshGeometryTests
{
    /// <summary>A bumpy sheet of 2 × 7 × 7 triangles (a leaf of the tree may hold fewer than four) with two degenerate ones.</summary>
    static MeshGeometry Sheet()
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 7; i++)
            for (int k = 0; k <= 7; k++) v.Add(new Vector3(i * 0.3f, 0.05f * MathF.Sin(i * 1.7f + k * 0.9f), k * 0.3f));
        for (int i = 0; i < 7; i++)
            for (int k = 0; k < 7; k++)
            {
                // Vertices are laid out with k running fastest, eight to a row: cell i = 1, k = 2
                // has a = 10, b = 11, c = 18, d = 19. Both triangles wind the same way, so their
                // normals point to the same side of the sheet.
                int a = i * 8 + k, b = a + 1, c = a + 8, d = c + 1;
                idx.AddRange(new[] { a, b, c, b, d, c });
            }
        idx.AddRange(new[] { 0, 1, 2, 5, 5, 5 }); // a sliver along a row, and a point
        return MeshGeometry.FromArrays(v.ToArray(), idx.ToArray(), Vector3.One);
    }

    [Fact]
    public void The_near_plane_query_keeps_exactly_the_triangles_whose_plane_a_moving_sphere_reaches_from_the_front_or_has_sunk_into()
    {
        var g = Sheet();
        var rng = new Random(7);
        const float r = 0.175f, dt = 1f / 60f, reach = 0.01f;
        var near = new List<int>();
        var box = new List<int>();
        int kept = 0, dropped = 0;
        for (int n = 0; n < 2000; n++)
        {
            // Starts lie from 0.2 m below to 0.4 m above a sheet that waves by 0.05 m, so spheres
            // begin on both sides of it.
            var p = new Vector3(rng.NextSingle() * 2.1f, rng.NextSingle() * 0.6f - 0.2f, rng.NextSingle() * 2.1f);
            var v = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.7f, rng.NextSingle() - 0.5f) * 20f;
            // The box holds the sphere over the whole step plus 0.03 m, more than the reach of
            // 0.01 m, so it does not cut off what the plane test would keep.
            var min = Vector3.Min(p, p + v * dt) - new Vector3(r + 0.03f);
            var max = Vector3.Max(p, p + v * dt) + new Vector3(r + 0.03f);
            near.Clear();
            box.Clear();
            g.QueryNear(min, max, p, v, r, dt, reach, near);
            g.Query(min, max, box);
            // in front of the plane (or behind it by less than the radius: sunk in from the front), and within reach of
            // it at some time of the step
            var expected = box.Where(t =>
            {
                var face = g.Normals[t];
                // A triangle without a normal has no plane to reach, so the near query must leave
                // it out though the box query may give it.
                if (face == Vector3.Zero) return false;
                float height = Vector3.Dot(p - g.A(t), face);
                // With r = 0.175, a sphere 0.4 m in front closing at 12 m/s covers 0.2 m and still
                // has 0.025 m to go, so it is dropped; at 14 m/s it is kept. Moving away counts as
                // no approach. A centre 0.1 m behind the plane is kept, one 0.2 m behind is not.
                return height + r >= 0f && height - MathF.Max(0f, -Vector3.Dot(v, face)) * dt - r <= reach;
            }).ToList();
            // Compares order as well as content: the near query must give its triangles in the box
            // query's order.
            Assert.Equal(expected, near);
            kept += near.Count;
            dropped += box.Count - near.Count;
        }
        Assert.True(kept > 1000 && dropped > 1000, $"{kept} kept, {dropped} dropped");
    }

    [Fact]
    public void The_box_query_gives_each_reached_triangle_once_leaf_by_leaf_from_the_last_leaf()
    {
        // 3,200 triangles: the tree's upper levels are walked and its small subtrees scanned
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 40; i++)
            for (int k = 0; k <= 40; k++) v.Add(new Vector3(i * 0.25f, 0.2f * MathF.Sin(i * 0.7f) * MathF.Cos(k * 0.4f), k * 0.25f));
        for (int i = 0; i < 40; i++)
            for (int k = 0; k < 40; k++)
            {
                // As in Sheet, but with 41 vertices to a row.
                int a = i * 41 + k, b = a + 1, c = a + 41, d = c + 1;
                idx.AddRange(new[] { a, b, c, b, d, c });
            }
        var g = MeshGeometry.FromArrays(v.ToArray(), idx.ToArray(), Vector3.One);
        var rng = new Random(3);
        var found = new List<int>();
        for (int n = 0; n < 500; n++)
        {
            var centre = new Vector3(rng.NextSingle() * 11f - 0.5f, rng.NextSingle() * 0.6f - 0.3f, rng.NextSingle() * 11f - 0.5f);
            // Every tenth box may reach 4 m to each side, the others 0.6 m, so both wide and
            // narrow walks of the tree occur.
            var half = new Vector3(rng.NextSingle(), rng.NextSingle() * 0.3f, rng.NextSingle()) * (n % 10 == 0 ? 4f : 0.6f);
            var min = centre - half;
            var max = centre + half;
            found.Clear();
            g.Query(min, max, found);
            Assert.Equal(found.Count, found.Distinct().Count());
            for (int t = 0; t < g.TriangleCount; t++)
            {
                var lo = Vector3.Min(g.A(t), Vector3.Min(g.B(t), g.C(t)));
                var hi = Vector3.Max(g.A(t), Vector3.Max(g.B(t), g.C(t)));
                // Bounds that merely touch count as overlapping. Only a missed triangle fails
                // here; one found although its bounds lie outside the box is let through.
                bool overlaps = lo.X <= max.X && lo.Y <= max.Y && lo.Z <= max.Z && hi.X >= min.X && hi.Y >= min.Y && hi.Z >= min.Z;
                if (overlaps) Assert.Contains(t, found);
            }
            // a leaf's triangles are numbered together and come in order; the leaves come last first
            for (int i = 0; i < found.Count; i++)
                for (int j = i + 1; j < found.Count; j++)
                    if (found[j] > found[i]) Assert.True(found[j] - found[i] < 4, $"triangle {found[j]} came after {found[i]}");
        }
    }

    [Fact]
    public void An_edge_contact_is_real_where_the_point_lies_beyond_the_shared_edge_as_seen_from_the_neighbour()
    {
        var g = Sheet();
        var rng = new Random(11);
        int real = 0, carried = 0;
        for (int t = 0; t < g.TriangleCount; t++)
            for (int e = 0; e < 3; e++)
            {
                // Three entries per triangle, one per edge, where edge e runs from corner e to the
                // next; a negative entry marks an edge with no neighbour.
                int nb = g.Neighbours[3 * t + e];
                Assert.Equal(nb < 0, g.IsBoundary(t, e));
                // the neighbour's edge back to t, and its outward in-plane normal there
                int back = nb < 0 ? -1 : Array.FindIndex(g.Neighbours, 3 * nb, 3, x => x == t);
                for (int n = 0; n < 8; n++)
                {
                    var corners = new[] { g.A(t), g.B(t), g.C(t) };
                    // The contact point q lies on the edge itself, and p within 0.1 m of it along
                    // each axis.
                    var q = Vector3.Lerp(corners[e], corners[(e + 1) % 3], rng.NextSingle());
                    var p = q + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.2f;
                    // FindIndex gives a place in the whole array, so back indexes EdgeNormals
                    // directly; it is -1 on a boundary edge, hence the test of nb first. On a flat
                    // pair, p 0.05 m over the neighbour's side gives -0.05 and the contact is left
                    // to the neighbour.
                    bool expected = nb < 0 || Vector3.Dot(p - q, g.EdgeNormals[back]) >= -1e-5f;
                    Assert.Equal(expected, g.EdgeContactIsReal(t, e, p, q));
                    if (nb >= 0) { if (expected) real++; else carried++; }
                }
            }
        Assert.True(real > 100 && carried > 100, $"{real} real, {carried} carried by the neighbour");
    }
}
