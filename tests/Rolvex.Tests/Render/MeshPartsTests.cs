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
        Assert.Equal(maxVertices >= 22 ? 1 : (int)Math.Ceiling(20.0 / (maxVertices - 2)), parts.Count);
    }
}
