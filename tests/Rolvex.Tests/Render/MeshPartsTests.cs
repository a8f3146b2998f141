/*
 * Checks two ways of dividing a mesh with MeshParts.Split: by vertex count alone, and by triangle
 * position with a limit on triangles as well. A part holds its own index list plus the mesh vertex
 * behind each entry, so both tests map parts back to mesh indices before comparing. Triangles with
 * an index out of range must vanish, and the others must each turn up once.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Render;

public class MeshPartsTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(1000)]
    public void Large_meshes_split_into_parts_that_keep_every_triangle(int maxVertices)
    {
        // a strip of 20 triangles sharing vertices, plus one with an index out of range
        var tris = new List<int>();
        for (int i = 0; i < 20; i++) tris.AddRange(new[] { i, i + 1, i + 2 });
        tris.AddRange(new[] { 0, 1, 99 });
        var parts = MeshParts.Split(22, tris.ToArray(), maxVertices);

        var rebuilt = parts.SelectMany(p => p.Indices.Select(ix => p.Vertices[ix])).ToArray();
        Assert.Equal(tris.Take(60), rebuilt);
        Assert.All(parts, p => Assert.InRange(p.Vertices.Length, 3, maxVertices));
        // Consecutive strip triangles add one vertex each, so n vertices hold n - 2 triangles:
        // with 5 that is 3 to a part, and 20 triangles need 7 parts.
        Assert.Equal(maxVertices >= 22 ? 1 : (int)Math.Ceiling(20.0 / (maxVertices - 2)), parts.Count);
    }
}

public class MeshPartsBySpaceTests
{
    /// <summary>A row of <paramref name="cells"/> unit quads along x, two triangles each, listed from both ends towards the middle in turn.</summary>
    static (System.Numerics.Vector3[] positions, int[] triangles) InterleavedRow(int cells)
    {
        var positions = new List<System.Numerics.Vector3>();
        for (int i = 0; i <= cells; i++) { positions.Add(new(i, 0, 0)); positions.Add(new(i, 0, 1)); }
        var triangles = new List<int>();
        for (int k = 0; k < cells; k++)
        {
            // For 64 cells the order is 0, 63, 1, 62 and so on, so cutting the list as it stands
            // would mix both ends.
            int i = k % 2 == 0 ? k / 2 : cells - 1 - k / 2;
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            triangles.AddRange(new[] { a, b, c, b, d, c });
        }
        return (positions.ToArray(), triangles.ToArray());
    }

    [Theory]
    [InlineData(64, 16)]
    [InlineData(64, 30)]
    [InlineData(10, 1000)]
    public void Parts_hold_neighbouring_triangles_and_keep_each_one_once(int cells, int maxTriangles)
    {
        var (positions, triangles) = InterleavedRow(cells);
        var withBad = triangles.Concat(new[] { 0, 1, 999 }).ToArray();
        var parts = MeshParts.Split(positions, withBad, 2000, maxTriangles);

        var rebuilt = parts.Select(p => p.Indices.Select(ix => p.Vertices[ix]).ToArray()).ToList();
        static IEnumerable<string> Tris(IEnumerable<int> t) => t.Chunk(3).Select(c => string.Join(",", c));
        // Sorted on both sides, because the order of the parts themselves is left open.
        Assert.Equal(Tris(triangles).Order(), rebuilt.SelectMany(Tris).Order());
        if (2 * cells <= maxTriangles)
        {
            Assert.Single(parts);
            Assert.Equal(triangles, rebuilt[0]);
            return;
        }
        foreach (var part in rebuilt)
        {
            Assert.InRange(part.Length / 3, 1, maxTriangles);
            // a compact run of cells, not the two ends of the row that the listing interleaves
            var xs = part.Select(v => positions[v].X).ToArray();
            // A cell is two triangles, so 16 triangles fill 8 cells; one more unit is allowed for
            // a part that takes halves of cells at its ends.
            Assert.InRange(xs.Max() - xs.Min(), 1, maxTriangles / 2 + 1);
            // in the mesh's own order
            var starts = Tris(part).Select(t => Tris(triangles).ToList().IndexOf(t)).ToArray();
            Assert.Equal(starts.Order(), starts);
        }
    }
}
