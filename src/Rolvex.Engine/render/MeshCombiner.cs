using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A mesh and the matrix (row vectors) that places it in the combined mesh.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform);

/// <summary>Merges meshes, each with its matrix applied, into one mesh.</summary>
public static class MeshCombiner
{
    /// <summary>
    /// One mesh holding every part's triangles transformed by its matrix; normals follow the matrix and a
    /// mirroring matrix keeps the triangles' front faces. UVs and colours are kept when any part has them
    /// (zero UVs and white for parts without). Parts without a mesh are skipped.
    /// </summary>
    public static Mesh Combine(IEnumerable<CombineInstance> parts, string name = "combined_mesh")
    {
        var list = parts.Where(p => p.Mesh != null).ToList();
        bool anyUv = list.Any(p => p.Mesh.Uvs != null);
        bool anyColor = list.Any(p => p.Mesh.Colors != null);
        int vertexCount = list.Sum(p => p.Mesh.Vertices.Length);
        int indexCount = list.Sum(p => p.Mesh.Triangles.Length / 3 * 3);

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = anyUv ? new Vector2[vertexCount] : null;
        var colors = anyColor ? new Color32[vertexCount] : null;
        var triangles = new int[indexCount];
        int vBase = 0, iBase = 0;
        foreach (var (mesh, m) in list)
        {
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals != null && mesh.Normals.Length == src.Length
                ? mesh.Normals : Mesh.ComputeNormals(src, mesh.Triangles);
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[vBase + i] = Vector3.Transform(src[i], m);
                var n = Vector3.TransformNormal(srcNormals[i], normalMatrix);
                normals[vBase + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            if (uvs != null && mesh.Uvs != null) Array.Copy(mesh.Uvs, 0, uvs, vBase, Math.Min(mesh.Uvs.Length, src.Length));
            if (colors != null)
            {
                if (mesh.Colors != null) Array.Copy(mesh.Colors, 0, colors, vBase, Math.Min(mesh.Colors.Length, src.Length));
                for (int i = mesh.Colors?.Length ?? 0; i < src.Length; i++) colors[vBase + i] = Color32.White;
            }
            bool mirrored = m.GetDeterminant() < 0f;
            var tris = mesh.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                triangles[iBase + i] = vBase + tris[i];
                triangles[iBase + i + 1] = vBase + (mirrored ? tris[i + 2] : tris[i + 1]);
                triangles[iBase + i + 2] = vBase + (mirrored ? tris[i + 1] : tris[i + 2]);
            }
            vBase += src.Length;
            iBase += tris.Length / 3 * 3;
        }
        var result = new Mesh(name) { Vertices = vertices, Normals = normals, Uvs = uvs, Colors = colors, Triangles = triangles };
        result.MarkChanged();
        return result;
    }
}
