/*
 * Builds a cube, a flat square and a subdivided square as engine meshes computed from a size, with
 * no asset loaded. The three methods are independent and share no state: each fills vertex, normal
 * and triangle index arrays, calls MarkChanged once they are set, and returns a new mesh.
 * Triangles are wound so that the cross product of their edges points along the stored normal.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Tests.Support;

/// <summary>Meshes built in code for tests.</summary>
public static class TestMeshes
{
    /// <summary>A cube centred on the origin: four vertices a face with the face's normal, wound counter-clockwise seen from outside.</summary>
    public static Mesh Cube(float size, Color32 color)
    {
        float h = size / 2;
        // Each row keeps u × v = normal, which is why u and v swap places on the negative faces;
        // breaking that order would turn the face's winding inwards.
        var faces = new (Vector3 normal, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (n, u, v) in faces)
        {
            // Indices are relative to the face's first vertex, so the second face starts at 4.
            // Corners are not shared between faces because each needs its own normal.
            int b = vertices.Count;
            vertices.Add((n - u - v) * h); vertices.Add((n + u - v) * h);
            vertices.Add((n + u + v) * h); vertices.Add((n - u + v) * h);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
            triangles.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh("cube")
        {
            Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray(),
            Colors = Enumerable.Repeat(color, vertices.Count).ToArray(), Triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A square in the z = 0 plane facing -z (towards a camera behind it looking along +z), UV (0, 0) at its bottom-left.</summary>
    public static Mesh Quad(float size)
    {
        float h = size / 2;
        // Indices 0, 2, 1 run clockwise in the xy plane, which makes the front side face -z like
        // the normals.
        var mesh = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A square of <paramref name="cells"/>² cells (two triangles each) facing -z like <see cref="Quad"/>.</summary>
    public static Mesh Grid(float size, int cells)
    {
        // A line of n cells has n + 1 vertices, shared by neighbouring cells.
        int row = cells + 1;
        var vertices = new Vector3[row * row];
        // The float cast prevents integer division; cells must be at least 1, since 0 / 0f gives
        // NaN.
        for (int i = 0; i < row; i++)
            for (int j = 0; j < row; j++)
                vertices[i * row + j] = new Vector3(size * (j / (float)cells - 0.5f), size * (i / (float)cells - 0.5f), 0);
        var triangles = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // With 2 cells, row is 3 and the first cell gives 0, 4, 1 and 0, 3, 4.
                int a = i * row + j;
                triangles.AddRange([a, a + row + 1, a + 1, a, a + row, a + row + 1]);
            }
        var mesh = new Mesh("grid") { Vertices = vertices, Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Length).ToArray(), Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
