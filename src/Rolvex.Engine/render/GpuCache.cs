using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Rolvex.Engine;

/// <summary>
/// GPU copies of meshes and textures, uploaded on first use and again when their version changes. The
/// copies of meshes and textures that were garbage-collected are freed every few seconds; all are freed
/// when the window closes.
/// </summary>
internal sealed unsafe class GpuCache
{
    /// <summary>
    /// A mesh on the GPU: parts of at most <see cref="PART_VERTICES"/> vertices and, for a larger mesh, <see cref="PART_TRIANGLES"/> triangles near one another, each with its local box (centre, half
    /// extents), so that the parts of a large combined mesh out of view are not drawn.
    /// </summary>
    internal sealed class MeshGpu { public RlMesh[] Parts = Array.Empty<RlMesh>(); public (Vector3 centre, Vector3 half)[] Bounds = Array.Empty<(Vector3, Vector3)>(); }

    /// <summary>Vertices of a part: small enough that a combined track's parts out of view are culled, large enough to keep draws few.</summary>
    internal const int PART_VERTICES = 2000;
    /// <summary>Triangles a part of a larger mesh holds at most, grouped by space so that the view leaves out what it does not see.</summary>
    internal const int PART_TRIANGLES = 512;
    internal sealed class TextureGpu { public Texture2D Texture; public bool Filtered; }
    internal sealed class TargetGpu { public RenderTexture2D Target; }

    readonly List<(WeakReference<Mesh> owner, MeshGpu gpu)> meshes = new();
    readonly List<(WeakReference<Texture> owner, TextureGpu gpu)> textures = new();
    readonly List<(WeakReference<Texture> owner, TargetGpu gpu)> targets = new();

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;
    /// <summary>Meshes and textures uploaded (or uploaded again) so far.</summary>
    public int Uploads { get; private set; }

    public MeshGpu Get(Mesh mesh)
    {
        if (mesh.BackendHandle is not MeshGpu gpu)
        {
            gpu = new MeshGpu();
            meshes.Add((new WeakReference<Mesh>(mesh), gpu));
            mesh.BackendHandle = gpu;
        }
        else if (mesh.BackendVersion == mesh.Version) return gpu;
        else UnloadParts(gpu);
        (gpu.Parts, gpu.Bounds) = Upload(mesh);
        Uploads++;
        mesh.BackendVersion = mesh.Version;
        return gpu;
    }

    /// <summary>The GPU framebuffer of a render target, made on first use.</summary>
    public RenderTexture2D GetTarget(Texture texture)
    {
        if (texture.BackendHandle is TargetGpu ready) return ready.Target;
        var gpu = new TargetGpu { Target = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
        Raylib.SetTextureWrap(gpu.Target.Texture, TextureWrap.Repeat);
        Raylib.SetTextureFilter(gpu.Target.Texture, TextureFilter.Bilinear);
        texture.BackendHandle = gpu;
        targets.Add((new WeakReference<Texture>(texture), gpu));
        return gpu.Target;
    }

    public Texture2D Get(Texture texture)
    {
        if (texture.IsRenderTarget) return GetTarget(texture).Texture;
        if (texture.BackendHandle is TextureGpu ready && texture.BackendVersion == texture.Version && ready.Filtered == texture.Filtered)
            return ready.Texture;
        var gpu = texture.BackendHandle as TextureGpu;
        if (gpu == null)
        {
            gpu = new TextureGpu();
            textures.Add((new WeakReference<Texture>(texture), gpu));
            texture.BackendHandle = gpu;
        }
        if (gpu.Texture.Id != 0 && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
            Raylib.UpdateTexture(gpu.Texture, texture.Pixels);
        else
        {
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            fixed (Color32* p = texture.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Repeat);
        }
        Raylib.SetTextureFilter(gpu.Texture, texture.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        gpu.Filtered = texture.Filtered;
        texture.BackendVersion = texture.Version;
        Uploads++;
        return gpu.Texture;
    }

    /// <summary>Frees the GPU copies whose mesh or texture no longer exists.</summary>
    public void CollectDead()
    {
        meshes.RemoveAll(e =>
        {
            if (e.owner.TryGetTarget(out _)) return false;
            UnloadParts(e.gpu);
            return true;
        });
        textures.RemoveAll(e =>
        {
            if (e.owner.TryGetTarget(out _)) return false;
            if (e.gpu.Texture.Id != 0) Raylib.UnloadTexture(e.gpu.Texture);
            return true;
        });
        targets.RemoveAll(e =>
        {
            if (e.owner.TryGetTarget(out _)) return false;
            Raylib.UnloadRenderTexture(e.gpu.Target);
            return true;
        });
    }

    /// <summary>Frees every GPU copy; live meshes and textures upload again if drawn later.</summary>
    public void UnloadAll()
    {
        foreach (var (owner, gpu) in meshes)
        {
            UnloadParts(gpu);
            if (owner.TryGetTarget(out var m)) { m.BackendHandle = null; m.BackendVersion = -1; }
        }
        foreach (var (owner, gpu) in textures)
        {
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            if (owner.TryGetTarget(out var t)) { t.BackendHandle = null; t.BackendVersion = -1; }
        }
        foreach (var (owner, gpu) in targets)
        {
            Raylib.UnloadRenderTexture(gpu.Target);
            if (owner.TryGetTarget(out var t)) t.BackendHandle = null;
        }
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }

    static void UnloadParts(MeshGpu gpu)
    {
        foreach (var part in gpu.Parts) Raylib.UnloadMesh(part);
        gpu.Parts = Array.Empty<RlMesh>();
        gpu.Bounds = Array.Empty<(Vector3, Vector3)>();
    }

    static (RlMesh[], (Vector3, Vector3)[]) Upload(Mesh mesh)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        if (v.Length == 0 || tris.Length < 3) return (Array.Empty<RlMesh>(), Array.Empty<(Vector3, Vector3)>());
        var normals = mesh.Normals != null && mesh.Normals.Length == v.Length ? mesh.Normals : Mesh.ComputeNormals(v, tris);
        var uvs = mesh.Uvs != null && mesh.Uvs.Length == v.Length ? mesh.Uvs : null;
        var colors = mesh.Colors != null && mesh.Colors.Length == v.Length ? mesh.Colors : null;
        var parts = MeshParts.Split(v, tris, PART_VERTICES, PART_TRIANGLES);
        return (parts.Select(p => UploadPart(p, v, normals, uvs, colors)).ToArray(), parts.Select(p => Box(p, v)).ToArray());
    }

    /// <summary>A part's box: centre and half extents.</summary>
    static (Vector3, Vector3) Box(MeshParts.Part part, Vector3[] v)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in part.Vertices) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }

    static RlMesh UploadPart(MeshParts.Part part, Vector3[] v, Vector3[] n, Vector2[] uv, Color32[] col)
    {
        var order = part.Vertices;
        var indices = part.Indices;
        int count = order.Length;
        var m = new RlMesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (col != null) m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < count; i++)
        {
            int s = order[i];
            ((Vector3*)m.Vertices)[i] = v[s];
            ((Vector3*)m.Normals)[i] = n[s];
            ((Vector2*)m.TexCoords)[i] = uv != null ? uv[s] : Vector2.Zero;
            if (col != null) ((Color32*)m.Colors)[i] = col[s];
        }
        indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
        Raylib.UploadMesh(ref m, false);
        // the GPU holds the vertex data now; the index copy stays (Raylib frees it with the mesh)
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
        return m;
    }
}
