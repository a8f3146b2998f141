using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Mesh data built in code: positions, normals, UVs, colours and triangle indices (counter-clockwise
/// seen from the front). The render backend uploads it lazily; <see cref="MarkChanged"/> re-uploads.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; }
    /// <summary>Texture coordinates: (0, 0) is the bottom-left corner of a texture, (1, 1) its top-right.</summary>
    public Vector2[] Uvs { get; set; }
    /// <summary>Vertex colours as RGBA bytes packed in <see cref="Color32"/>; null means white.</summary>
    public Color32[] Colors { get; set; }
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>
    /// A coarser copy drawn in the window instead of this mesh while its bounds span fewer than
    /// <see cref="FarBelowPixels"/> pixels across on screen; none: this mesh is always drawn. The copy may
    /// have a coarser copy of its own, for a smaller span.
    /// </summary>
    public Mesh Far { get; set; }
    public float FarBelowPixels { get; set; }

    /// <summary>Chains coarser copies behind this mesh, each drawn below its span in pixels (widest first); this mesh.</summary>
    public Mesh WithFarCopies(params (float belowPixels, Mesh copy)[] copies)
    {
        var mesh = this;
        foreach (var (belowPixels, copy) in copies)
        {
            mesh.Far = copy;
            mesh.FarBelowPixels = belowPixels;
            mesh = copy;
        }
        return this;
    }

    /// <summary>Incremented whenever the data changes, so the backend knows to upload it again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Backend-owned handle of the uploaded copy.</summary>
    internal object BackendHandle;
    internal int BackendVersion = -1;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Axis-aligned bounds of the vertices.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>Face normals averaged per vertex.</summary>
    public void RecalculateNormals()
    {
        Normals = ComputeNormals(Vertices, Triangles);
        MarkChanged();
    }

    /// <summary>Area-weighted face normals averaged per vertex (up where a vertex has no area).</summary>
    internal static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}

/// <summary>An RGBA colour of bytes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
}
