/*
 * Checks that meshes merged under their own matrices keep their shape, facing and attributes. One
 * test combines a rotated triangle with colours, an instance without a mesh and a mirrored
 * triangle with UVs, then reads positions, indices, normals and filled-in attributes from the
 * result. FaceNormal derives a normal from the index order, so the stored normals can be held
 * against the way each face winds.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Render;

public class MeshCombinerTests
{
    static Mesh Triangle(bool withColors, bool withUvs)
    {
        var m = new Mesh("tri")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Triangles = new[] { 0, 1, 2 },
            Colors = withColors ? new[] { new Color32(10, 20, 30), new Color32(10, 20, 30), new Color32(10, 20, 30) } : null,
            Uvs = withUvs ? new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY } : null,
        };
        m.RecalculateNormals();
        return m;
    }

    static Vector3 FaceNormal(Mesh m, int triangle)
    {
        var v = m.Vertices;
        int a = m.Triangles[triangle * 3], b = m.Triangles[triangle * 3 + 1], c = m.Triangles[triangle * 3 + 2];
        return Vector3.Normalize(Vector3.Cross(v[b] - v[a], v[c] - v[a]));
    }

    [Fact]
    public void Combined_mesh_applies_each_matrix_and_keeps_faces_and_attributes()
    {
        var coloured = Triangle(withColors: true, withUvs: false);
        var textured = Triangle(withColors: false, withUvs: true);
        // Row vectors apply the left factor first: (1, 0, 0) turns to (0, 0, -1), then moves to
        // (5, 0, -1).
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0);
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 3, 0);

        var combined = MeshCombiner.Combine(new[]
        {
            new CombineInstance(coloured, turn),
            new CombineInstance(null, Matrix4x4.Identity),
            new CombineInstance(textured, mirror),
        });

        Assert.Equal(6, combined.Vertices.Length);
        // The second triangle's indices start at 3 because the null instance adds no vertices, and
        // its last two are swapped since a mirror reverses winding.
        Assert.Equal(new[] { 0, 1, 2, 3, 5, 4 }, combined.Triangles);
        Assert.Equal(new Vector3(5, 0, -1), combined.Vertices[1], new Vec3Comparer());
        Assert.Equal(new Vector3(-1, 3, 0), combined.Vertices[4], new Vec3Comparer());
        // normals turn with the matrix, and the mirrored part still faces where its normals point
        Assert.Equal(new Vector3(1, 0, 0), combined.Normals[0], new Vec3Comparer());
        Assert.Equal(combined.Normals[0], FaceNormal(combined, 0), new Vec3Comparer());
        Assert.Equal(combined.Normals[3], FaceNormal(combined, 1), new Vec3Comparer());
        Assert.Equal(new Color32(10, 20, 30), combined.Colors[0]);
        // An attribute that one mesh has and the other lacks is filled in, white for colours and
        // zero for UVs, so the array still lines up with the vertices.
        Assert.Equal(Color32.White, combined.Colors[3]);
        Assert.Equal(Vector2.Zero, combined.Uvs[1]);
        Assert.Equal(Vector2.UnitX, combined.Uvs[4]);
        Assert.True(combined.Version > 0);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps equal vectors
        /// from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
