/*
 * Checks that convertToType restores the mesh belonging to the decoration's own type, whatever
 * type is asked for. The engine and the kit's model meshes are set up first, because the meshes
 * are looked up by type name.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;
using static Rolvex.Decoration.DecoType;

namespace Rolvex.Tests.Tracks;

public class DecorationTests
{
    [Theory]
    [InlineData(DECO_GEAR, DECO_GEAR)]
    [InlineData(DECO_GEAR, DECO_KNOT)]
    [InlineData(DECO_CONE_DOWN, DECO_SPHERE_SMALL)]
    [InlineData(DECO_HELIX, DECO_CONE_UP)]
    public void Converting_a_decoration_puts_back_its_own_types_mesh_and_keeps_its_type(Decoration.DecoType type, Decoration.DecoType asked)
    {
        TestEngine.Init();
        BlockKit.AddToModelMeshes();
        var go = new GameObject("deco");
        var renderer = go.AddComponent<MeshRenderer>();
        var deco = go.AddComponent<Decoration>();
        deco.type = type;
        var own = SharedAssets.FindMesh(type.ToString());
        Assert.NotNull(own);
        // Starts from a mesh of another type, so a call that did nothing would fail the Same check
        // below.
        renderer.Mesh = SharedAssets.FindMesh((type == DECO_DONUT ? DECO_DIAMOND : DECO_DONUT).ToString());

        deco.convertToType(asked);

        Assert.Equal(type, deco.type);
        Assert.Same(own, renderer.Mesh);
        Assert.Same(renderer, deco.meshRenderer);
    }
}
