/*
 * Covers the recolouring of block meshes, from the coordinates in BlockColours through the UV
 * rewriting and mesh lookup in SharedAssets to the generated ColourAtlas. Recolouring replaces
 * those UVs that lie in the palette corner of the atlas with the UV of the wanted colour. Results
 * are cached and written to a renderer's own copy, so the shared mesh must stay unchanged
 * throughout. Mesh variants are the other route to a colour: they are found by name in a map built
 * by bulkArrayInDict, which has to run before a lookup.
 */
using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Startup;

public class ColourTests
{
    static Mesh MeshWithUVs(string name, params Vector2[] uvs) => new(name) { Uvs = uvs };

    /// <summary>
    /// The values 6 and 7 lie between valid colours, so a plain range check would not catch them.
    /// The origin they fall back to is inside the palette corner.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(-1)]
    public void StartBlankAndUnknownColoursUseTheOrigin(int colour) => Assert.Equal(Vector2.Zero, BlockColours.UVOf(colour));

    /// <summary>
    /// Cells are 16 texels wide, counted back from the far corner and addressed at their centre.
    /// Cell (0, 0) is at 1024 - 8 = 1016, and cell (1, 2) at 1016 - 16 = 1000 and 1016 - 32 = 984.
    /// </summary>
    [Fact]
    public void TexelsAndCellsFollowTheAtlasLayout()
    {
        Assert.Equal(new Vector2(34 / 1024f, 95 / 1024f), BlockColours.UVOf(0));
        Assert.Equal(new Vector2(262 / 1024f, 88 / 1024f), BlockColours.UVOf(14));
        Assert.Equal(new Vector2(1016 / 1024f, 1016 / 1024f), BlockColours.CellUV(0, 0));
        Assert.Equal(new Vector2(1000 / 1024f, 984 / 1024f), BlockColours.CellUV(1, 2));
    }

    /// <summary>
    /// The limits are 216/1024 and 126/1024. A coordinate exactly on either is outside, one just
    /// below both is inside, and the origin counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0.2109375f, 0f, false)]
    [InlineData(0f, 0.123046875f, false)]
    [InlineData(0.2109f, 0.1230f, true)]
    [InlineData(0f, 0f, true)]
    public void PaletteCornerExcludesItsEdges(float u, float v, bool inside) =>
        Assert.Equal(inside, SharedAssets.IsInsidePredefinedColours(new Vector2(u, v)));

    /// <summary>
    /// The third coordinate lies exactly on the limit and must stay, like the one far outside. The
    /// result is a new array: the mesh still holds its old first coordinate afterwards.
    /// </summary>
    [Fact]
    public void RecolouringMovesOnlyPaletteCoordinatesAndLeavesTheSharedMesh()
    {
        using var game = new GameFixture();
        var outside = new Vector2(0.5f, 0.5f);
        var mesh = MeshWithUVs("pipe", new Vector2(0.01f, 0.01f), outside, new Vector2(0.2109375f, 0.05f));
        var red = BlockColours.UVOf(4);
        var uvs = SharedAssets.RecolouredUVs("Pipe01", mesh, red);
        Assert.Equal(new[] { red, outside, new Vector2(0.2109375f, 0.05f) }, uvs);
        Assert.Equal(new Vector2(0.01f, 0.01f), mesh.Uvs[0]);
    }

    /// <summary>
    /// The first recolouring gives the renderer a copy of the mesh, and the second writes into that
    /// same copy. Without the copy, other users of the shared mesh would change colour as well. The
    /// call with two numbers picks an atlas cell instead of a colour.
    /// </summary>
    [Fact]
    public void RendererGetsItsOwnCopyOnceAndTheSharedMeshStays()
    {
        using var game = new GameFixture();
        var shared = MeshWithUVs("pipe", new Vector2(0.05f, 0.05f), new Vector2(0.6f, 0.6f));
        var renderer = new GameObject("Pipe01").AddComponent<MeshRenderer>();
        renderer.Mesh = shared;
        SharedAssets.setUVColour(renderer, 4);
        var copy = renderer.Mesh;
        Assert.NotSame(shared, copy);
        Assert.Equal(new[] { BlockColours.UVOf(4), new Vector2(0.6f, 0.6f) }, copy.Uvs);
        SharedAssets.setUVColour(renderer, 0, 0);
        Assert.Same(copy, renderer.Mesh);
        Assert.Equal(new Vector2(1016 / 1024f, 1016 / 1024f), copy.Uvs[0]);
        Assert.Equal(new Vector2(0.05f, 0.05f), shared.Uvs[0]);
    }

    /// <summary>
    /// The cache key is object name, number of UVs and target colour; the coordinates are not
    /// compared. The second mesh therefore receives the array computed from the first, though its
    /// own UVs differ. Objects of one name and UV count must share a layout, and a returned array
    /// must not be modified by its user.
    /// </summary>
    [Fact]
    public void ObjectsOfOneNameAndMeshSizeShareACacheEntryPerColour()
    {
        using var game = new GameFixture();
        var first = MeshWithUVs("a", new Vector2(0.01f, 0.01f), new Vector2(0.9f, 0.9f));
        var other = MeshWithUVs("b", new Vector2(0.7f, 0.7f), new Vector2(0.02f, 0.02f));
        var blue = BlockColours.UVOf(0);
        var a = SharedAssets.RecolouredUVs("Block", first, blue);
        Assert.Same(a, SharedAssets.RecolouredUVs("Block", other, blue));
        Assert.NotSame(a, SharedAssets.RecolouredUVs("Block", other, BlockColours.UVOf(1)));
        Assert.NotSame(a, SharedAssets.RecolouredUVs("Block2", other, blue));
        Assert.NotSame(a, SharedAssets.RecolouredUVs("Block", MeshWithUVs("c", Vector2.Zero), blue));
    }

    /// <summary>
    /// Entry names differ from mesh names, so a map keyed by the wrong one fails the lookups. The
    /// added entry without a mesh must be logged and left out of the map.
    /// </summary>
    static SharedAssets WithMeshes(params string[] names)
    {
        var shared = new GameObject("shared").AddComponent<SharedAssets>();
        shared.fbxMeshes = names.Select(n => new MeshSource { name = "entry " + n, mesh = new Mesh(n), fbxFileName = "kit" })
            .Append(new MeshSource { name = "broken", fbxFileName = "kit" }).ToArray();
        shared.bulkArrayInDict();
        return shared;
    }

    /// <summary>
    /// getMeshFromMap lower-cases its argument but doesMeshExistInMap does not, so callers of the
    /// latter must pass lower case. The count of 3 in the message shows that the broken entry was
    /// not stored.
    /// </summary>
    [ExpectsLoggedError("mesh", "a name without a mesh is one of the cases")]
    [Fact]
    public void MeshMapIsKeyedByLowerCasedMeshNames()
    {
        using var game = new GameFixture();
        var shared = WithMeshes("Pipe_A", "pipe_blue", "pipe_red");
        Assert.Equal("Pipe_A", shared.getMeshFromMap("Pipe_A")?.Name);
        Assert.False(shared.doesMeshExistInMap("Pipe_A"));
        Assert.True(shared.doesMeshExistInMap("pipe_a"));
        Assert.Null(shared.getMeshFromMap("nothing"));
        Assert.Contains(game.Lines, l => l == "ERROR: Unable to find mesh nothing reference in 3 meshes");
        Assert.Contains(game.Lines, l => l == "ERROR: CRITICAL, mesh (broken) object is null on kit");
    }

    /// <summary>
    /// Only a colour name after the last underscore is replaced, whatever its case: pipe_Red with
    /// colour 0 becomes pipe_blue. A name without such an ending returns null silently, whereas a
    /// valid colour whose mesh is absent returns null and logs an error.
    /// </summary>
    [ExpectsLoggedError("mesh", "a colour without a mesh is one of the cases")]
    [Fact]
    public void ColourVariantsReplaceTheColourAfterTheLastUnderscore()
    {
        using var game = new GameFixture();
        var shared = WithMeshes("pipe_blue", "big_pipe_green");
        Assert.Equal("pipe_blue", shared.getMeshColour("pipe_Red", 0)?.Name);
        Assert.Equal("big_pipe_green", shared.getMeshColour("Big_Pipe_PURPLE", 1)?.Name);
        int errors = game.Lines.Count(l => l.StartsWith("ERROR"));
        Assert.Null(shared.getMeshColour("pipe", 0));
        Assert.Null(shared.getMeshColour("pipe_big", 0));
        Assert.Equal(errors, game.Lines.Count(l => l.StartsWith("ERROR")));
        Assert.Null(shared.getMeshColour("pipe_red", 4));
        Assert.Contains(game.Lines, l => l.Contains("Unable to find mesh for colour red, from mesh reference 'pipe_red' to 'pipe_red'"));
    }

    /// <summary>
    /// The second texel, 20 further along u and 20 back in v, shows that a colour fills an area and
    /// not one point, and the set proves all 13 differ. Cell (3, 5) is read at its centre (968,
    /// 936) and at its low corner (960, 928).
    /// </summary>
    [Fact]
    public void GeneratedAtlasHoldsEachColourAtItsTexelAndTheCellsAtTheFarCorner()
    {
        var atlas = ColourAtlas.Generate();
        Assert.Equal((1024, 1024), (atlas.Width, atlas.Height));
        var distinct = new HashSet<Color32>();
        foreach (int c in new[] { 0, 1, 2, 3, 4, 5, 8, 9, 10, 11, 12, 13, 14 })
        {
            var (u, v) = BlockColours.TexelOf(c);
            var texel = ColourAtlas.TexelAt(atlas, u, v);
            Assert.Equal(texel, ColourAtlas.TexelAt(atlas, u + 20, v - 20));
            distinct.Add(texel);
        }
        Assert.Equal(13, distinct.Count);
        var cell = BlockColours.CellUV(3, 5) * 1024;
        Assert.Equal(ColourAtlas.CellColour(3, 5), ColourAtlas.TexelAt(atlas, (int)cell.X, (int)cell.Y));
        Assert.Equal(ColourAtlas.CellColour(3, 5), ColourAtlas.TexelAt(atlas, 1024 - 16 * 4, 1024 - 16 * 6));
    }
}
