using System.Globalization;
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// The shared assets the track uses: the mesh map (the block kit's meshes by lower-cased name), the
/// recolouring of meshes through the colour atlas's palette corner with its cache, the guide-dot models,
/// the track and decoration templates and the track materials. It stands in for the shared-assets object
/// and the scene asset registry until they carry these services.
/// </summary>
public static class TrackAssets
{
    const float PALETTE_U = 216f / 1024f, PALETTE_V = 126f / 1024f;

    static readonly Dictionary<string, Vector2[]> UVsMeshColoursCached = new();

    /// <summary>Texel of each block colour in the atlas.</summary>
    public static Vector2 ColourTexel(Block.BlockColour colour) => colour switch
    {
        Block.BlockColour.Blue => new(34, 95),
        Block.BlockColour.Green => new(34, 32),
        Block.BlockColour.Orange => new(178, 95),
        Block.BlockColour.Purple => new(106, 32),
        Block.BlockColour.Red => new(178, 32),
        Block.BlockColour.Yellow => new(106, 95),
        Block.BlockColour.Cian => new(638, 32),
        Block.BlockColour.Pink => new(638, 95),
        Block.BlockColour.Black => new(568, 32),
        Block.BlockColour.White => new(568, 95),
        Block.BlockColour.Brown => new(708, 95),
        Block.BlockColour.BrownDark => new(708, 32),
        Block.BlockColour.Cream => new(262, 88),
        _ => Vector2.Zero,
    };

    public static bool IsInsidePredefinedColours(Vector2 uv) => uv.X < PALETTE_U && uv.Y < PALETTE_V;

    public static void setUVColour(MeshRenderer mesh, Block.BlockColour colour) => setUVColour(mesh, ColourTexel(colour) / 1024f);

    public static void setUVColour(MeshRenderer mesh, int column, int row) =>
        setUVColour(mesh, new Vector2((1024f - (16 * column + 8)) / 1024f, (1024f - (16 * row + 8)) / 1024f));

    /// <summary>Moves the renderer's palette coordinates to <paramref name="c"/> on its own copy of the mesh.</summary>
    public static void setUVColour(MeshRenderer mesh, Vector2 c)
    {
        if (mesh == null) return;
        var shared = OriginalMesh(mesh);
        if (shared?.Uvs == null) return;
        string key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", mesh.GameObject.Name,
            Math.Round(c.X * 1000.0, MidpointRounding.ToEven), Math.Round(c.Y * 1000.0, MidpointRounding.ToEven), shared.Uvs.Length);
        if (!UVsMeshColoursCached.TryGetValue(key, out var uvs))
        {
            uvs = (Vector2[])shared.Uvs.Clone();
            for (int i = 0; i < uvs.Length; i++) if (IsInsidePredefinedColours(uvs[i])) uvs[i] = c;
            UVsMeshColoursCached[key] = uvs;
        }
        var own = OwnMesh(mesh, shared);
        own.Uvs = uvs;
        own.MarkChanged();
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, Mesh[]> originals = new();

    /// <summary>The shared mesh a renderer was given (its own recoloured copy keeps a link to it).</summary>
    public static Mesh OriginalMesh(MeshRenderer r) =>
        r.Mesh != null && originals.TryGetValue(r, out var pair) && ReferenceEquals(pair[1], r.Mesh) ? pair[0] : r.Mesh;

    static Mesh OwnMesh(MeshRenderer r, Mesh shared)
    {
        if (originals.TryGetValue(r, out var pair) && ReferenceEquals(pair[1], r.Mesh)) return pair[1];
        var copy = new Mesh(shared.Name)
        {
            Vertices = shared.Vertices, Normals = shared.Normals, Colors = shared.Colors, Triangles = shared.Triangles, Uvs = shared.Uvs,
        };
        originals.AddOrUpdate(r, new[] { shared, copy });
        r.Mesh = copy;
        return copy;
    }

    public static bool doesMeshExistInMap(string meshName) => meshName != null && BlockKit.Meshes.ContainsKey(meshName);

    public static Mesh getMeshFromMap(string meshName)
    {
        string key = meshName?.ToLowerInvariant() ?? "";
        if (BlockKit.Meshes.TryGetValue(key, out var m)) return m;
        Log.Error($"Unable to find mesh {key} reference in {BlockKit.Meshes.Count} meshes");
        return null;
    }

    public static IReadOnlyList<DotModel> fbxDots01Lanes => BlockKit.Dots01Lanes;
    public static IReadOnlyList<DotModel> fbxDots02Lanes => BlockKit.Dots02Lanes;
    public static IReadOnlyList<DotModel> fbxDots03Lanes => BlockKit.Dots03Lanes;
    public static IReadOnlyList<DotModel> fbxStraightHolesDots => BlockKit.StraightHolesDots;

    /// <summary>A track template by name ("BASE_LEVEL", "GenericBlock", block types, boxes, "LED"), or none.</summary>
    public static bool HasTrackPrefab(string name) => Templates.Has(name);

    public static GameObject InstantiateTrackPrefab(string name) => Templates.Has(name) ? Templates.Instantiate(name) : null;

    /// <summary>The decoration template of a shape name ("DECO_GEAR"), or none.</summary>
    public static GameObject InstantiateDecoPrefab(string name) => Templates.Has(name) ? Templates.Instantiate(name) : null;

    public static Material pipesMaterial;
    public static Material decoMaterial;
    public static Material transparentMaterial;
    public static Material lockedMaterial;
    public static Material toBeUnlockedMaterial;

    /// <summary>Clears the recolouring cache (a new engine session).</summary>
    public static void Reset() => UVsMeshColoursCached.Clear();
}
