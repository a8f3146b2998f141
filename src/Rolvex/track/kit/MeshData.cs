using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>Accumulates vertices and triangles of a kit mesh and turns them into an engine mesh.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Triangles = new();

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle whose front, (B−A)×(C−A), faces <paramref name="front"/>; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c, Vector3 front)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, front) >= 0) { Triangles.Add(a); Triangles.Add(b); Triangles.Add(c); }
        else { Triangles.Add(a); Triangles.Add(c); Triangles.Add(b); }
    }

    public void Quad(int a, int b, int c, int d, Vector3 front)
    {
        Triangle(a, b, c, front);
        Triangle(a, c, d, front);
    }

    /// <summary>A grid of rows × columns vertices given row by row; each cell faces the mean normal of its corners.</summary>
    public void Grid(int first, int rows, int cols, bool flip = false)
    {
        for (int i = 0; i + 1 < rows; i++)
            for (int j = 0; j + 1 < cols; j++)
            {
                int a = first + i * cols + j, b = a + cols, c = b + 1, d = a + 1;
                var front = Normals[a] + Normals[b] + Normals[c] + Normals[d];
                Quad(a, b, c, d, flip ? -front : front);
            }
    }

    public void Append(MeshData other)
    {
        int offset = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        foreach (var t in other.Triangles) Triangles.Add(t + offset);
    }

    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = Positions.ToArray(),
        Normals = Normals.ToArray(),
        Uvs = Uvs.ToArray(),
        Triangles = Triangles.ToArray(),
    };
}
