using System.Globalization;
using System.Runtime.CompilerServices;
using System.Numerics;
using System.Text;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>The mesh map by lower-cased name and the recolouring of meshes by their palette texture coordinates.</summary>
public partial class SharedAssets
{
    /// <summary>The mesh list; the scene builder fills it from <see cref="ModelMeshes"/>.</summary>
    public MeshSource[] fbxMeshes = Array.Empty<MeshSource>();
    public Dictionary<string, (string fbxFileName, Mesh mesh)> meshesMap;

    /// <summary>Recoloured coordinate sets by "name_u_v_count"; shared by every object of one name and mesh size.</summary>
    public static readonly Dictionary<string, Vector2[]> UVsMeshColoursCached = new();

    /// <summary>The game's model meshes (the track's block kit adds its meshes here).</summary>
    public static readonly List<MeshSource> ModelMeshes = new();

    public void bulkArrayInDict()
    {
        meshesMap = MapOf(fbxMeshes);
        Log.Info("Meshes added");
        var sb = new StringBuilder();
        foreach (var key in meshesMap.Keys) sb.Append(key).Append('\n');
        Log.Info(sb.ToString());
    }

    static Dictionary<string, (string fbxFileName, Mesh mesh)> MapOf(IEnumerable<MeshSource> sources)
    {
        var map = new Dictionary<string, (string, Mesh)>();
        foreach (var src in sources)
        {
            if (src?.mesh == null)
            {
                Log.Error("CRITICAL, mesh (" + src?.name + ") object is null on " + src?.fbxFileName);
                continue;
            }
            string key = src.mesh.Name.ToLowerInvariant();
            if (!map.TryAdd(key, (src.fbxFileName, src.mesh)))
                Log.Warning("Duplicate mesh name " + key + " in " + src.fbxFileName + "; the first one is kept");
        }
        return map;
    }

    public bool doesMeshExistInMap(string meshName)
    {
        if (meshesMap == null) bulkArrayInDict();
        return Holds(meshesMap, meshName);
    }

    public Mesh getMeshFromMap(string meshName)
    {
        if (meshesMap == null) bulkArrayInDict();
        return Lookup(meshesMap, meshName);
    }

    static bool Holds(Dictionary<string, (string, Mesh)> map, string meshName) => meshName != null && map.ContainsKey(meshName);

    static Mesh Lookup(Dictionary<string, (string, Mesh)> map, string meshName)
    {
        string key = (meshName ?? "").ToLowerInvariant();
        if (map.TryGetValue(key, out var entry)) return entry.Item2;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Unable to find mesh {0} reference in {1} meshes", key, map.Count));
        return null;
    }

    static Dictionary<string, (string, Mesh)> modelMeshesMap;
    static int modelMeshesMapped = -1;

    /// <summary>The map of <see cref="ModelMeshes"/>, remade when the list has grown.</summary>
    static Dictionary<string, (string, Mesh)> ModelMeshesMap
    {
        get
        {
            if (modelMeshesMapped != ModelMeshes.Count) { modelMeshesMap = MapOf(ModelMeshes); modelMeshesMapped = ModelMeshes.Count; }
            return modelMeshesMap;
        }
    }

    /// <summary>Whether the mesh map in use holds a lower-cased name: the loaded shared-assets object's, else the model meshes'.</summary>
    public static bool MeshExists(string meshName) => instance?.doesMeshExistInMap(meshName) ?? Holds(ModelMeshesMap, meshName);

    /// <summary>A mesh of the map in use by name (any case): the loaded shared-assets object's, else the model meshes'.</summary>
    public static Mesh FindMesh(string meshName)
    {
        var shared = instance;
        return shared != null ? shared.getMeshFromMap(meshName) : Lookup(ModelMeshesMap, meshName);
    }

    /// <summary>The variant of "base_Colour" in another block colour: "base_" + the colour's name, lower-cased.</summary>
    public Mesh getMeshColour(string meshName, int colour)
    {
        if (meshesMap == null) bulkArrayInDict();
        int cut = (meshName ?? "").LastIndexOf('_');
        if (cut < 0 || BlockColours.Parse(meshName[(cut + 1)..]) < 0) return null;
        string colourName = BlockColours.NameOf(colour).ToLowerInvariant();
        string key = meshName[..(cut + 1)].ToLowerInvariant() + colourName;
        if (meshesMap.TryGetValue(key, out var entry)) return entry.mesh;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Unable to find mesh for colour {0}, from mesh reference '{1}' to '{2}'", colourName, meshName, key));
        return null;
    }

    /// <summary>The mesh each renderer showed before its first recolouring, and the renderer's own copy.</summary>
    static readonly ConditionalWeakTable<MeshRenderer, OwnMesh> ownMeshes = new();

    sealed class OwnMesh
    {
        public Mesh shared, copy;
    }

    /// <summary>Recolours the renderer's object to a block colour's texel (Start, Blank and unknown values: the origin).</summary>
    public static void setUVColour(MeshRenderer mesh, int colour) => setUVColour(mesh, BlockColours.UVOf(colour));

    /// <summary>Recolours the renderer's object to the centre of the 16-texel cell (column, row) from the atlas's far corner.</summary>
    public static void setUVColour(MeshRenderer mesh, int column, int row) => setUVColour(mesh, BlockColours.CellUV(column, row));

    /// <summary>
    /// Gives the renderer its own copy of its mesh with the palette coordinates moved to <paramref name="c"/>;
    /// the shared mesh never changes. Copies share the cached coordinate array, which nobody edits in place.
    /// </summary>
    public static void setUVColour(MeshRenderer mesh, Vector2 c)
    {
        if (mesh == null || mesh.Mesh == null) return;
        if (!ownMeshes.TryGetValue(mesh, out var own) || !ReferenceEquals(mesh.Mesh, own.copy))
        {
            own = new OwnMesh { shared = mesh.Mesh };
            own.copy = new Mesh(own.shared.Name)
            {
                Vertices = own.shared.Vertices, Normals = own.shared.Normals, Colors = own.shared.Colors,
                Triangles = own.shared.Triangles, Uvs = own.shared.Uvs,
            };
            ownMeshes.AddOrUpdate(mesh, own);
            mesh.Mesh = own.copy;
        }
        own.copy.Uvs = RecolouredUVs(mesh.Name, own.shared, c);
        own.copy.MarkChanged();
    }

    /// <summary>True when the coordinate lies in the atlas's palette corner.</summary>
    public static bool IsInsidePredefinedColours(Vector2 uv) => BlockColours.IsInsidePalette(uv);

    /// <summary>
    /// The texture coordinates of <paramref name="sharedMesh"/> with every palette coordinate moved to <paramref name="c"/>,
    /// cached under the carrier's name, the rounded coordinate and the number of coordinates. The shared mesh never changes.
    /// </summary>
    public static Vector2[] RecolouredUVs(string objectName, Mesh sharedMesh, Vector2 c)
    {
        var source = sharedMesh?.Uvs ?? Array.Empty<Vector2>();
        string key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", objectName,
            Math.Round(c.X * 1000.0, MidpointRounding.ToEven), Math.Round(c.Y * 1000.0, MidpointRounding.ToEven), source.Length);
        if (UVsMeshColoursCached.TryGetValue(key, out var cached)) return cached;
        var uvs = (Vector2[])source.Clone();
        for (int i = 0; i < uvs.Length; i++)
            if (IsInsidePredefinedColours(uvs[i])) uvs[i] = c;
        UVsMeshColoursCached[key] = uvs;
        return uvs;
    }
}
