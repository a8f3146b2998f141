using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class MarbleLooksTests
{
    static readonly byte[] Shown = Enumerable.Range(0, 79).Select(i => (byte)i)
        .Concat(new[] { Ball.DECOY_MESHID, Ball.MISTERY_MARBLE_MESHID, Ball.GOLDEN_MARBLE_MESHID }).ToArray();

    static string CellPixels(Texture atlas, byte id)
    {
        int x0 = id % MarbleLooks.CELLS * MarbleLooks.CELL_PIXELS, y0 = id / MarbleLooks.CELLS * MarbleLooks.CELL_PIXELS;
        var sb = new System.Text.StringBuilder();
        for (int y = 0; y < MarbleLooks.CELL_PIXELS; y += 2)
            for (int x = 0; x < MarbleLooks.CELL_PIXELS; x += 2) sb.Append(atlas.GetPixel(x0 + x, y0 + y).GetHashCode()).Append(',');
        return sb.ToString();
    }

    [Fact]
    public void Every_marble_that_can_be_shown_has_a_look_of_its_own()
    {
        MarbleLooks.Reset();
        var atlas = MarbleLooks.Atlas;
        Assert.Equal(MarbleLooks.SIZE, atlas.Width);
        var looks = Shown.Select(id => CellPixels(atlas, id)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(254)]
    public void A_marble_shows_its_own_cell(byte id)
    {
        RaceTestWorld.Init();
        MarbleLooks.Reset();
        var renderer = new GameObject("m").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = MarbleLooks.Material;
        MarbleLooks.Apply(renderer, id);
        var m = renderer.Material;
        Assert.NotSame(MarbleLooks.Material, m);
        // mesh coordinates (v up) of the cell's centre, as the scene shader places them, to texel rows from the top
        var uv = new Vector2(0.5f, 0.5f) * m.MainTextureScale + m.MainTextureOffset;
        int x = (int)(uv.X * MarbleLooks.SIZE), y = (int)((1f - uv.Y) * MarbleLooks.SIZE);
        Assert.Equal(id % MarbleLooks.CELLS, x / MarbleLooks.CELL_PIXELS);
        Assert.Equal(id / MarbleLooks.CELLS, y / MarbleLooks.CELL_PIXELS);
    }
}
