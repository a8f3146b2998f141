/*
 * Checks the atlas drawn by MarbleLooks, a square texture of cells in which a marble's id gives
 * the column by remainder and the row by division. One test samples the cells and demands that no
 * two looks agree, one follows the texture scale and offset set by Apply back to the cell, and one
 * sorts the pixels of named marbles into colour families. The atlas is reached through static
 * members, so each test calls Reset before it reads them.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class MarbleLooksTests
{
    /// <summary>
    /// The ids 0 to 78 and the three special ones make 82 looks to compare.
    /// </summary>
    static readonly byte[] Shown = Enumerable.Range(0, 79).Select(i => (byte)i)
        .Concat(new[] { Ball.DECOY_MESHID, Ball.MISTERY_MARBLE_MESHID, Ball.GOLDEN_MARBLE_MESHID }).ToArray();

    /// <summary>
    /// Turns a cell into text so that Distinct can compare whole looks by value. It reads every
    /// second pixel both ways, so two cells that differ only in the skipped pixels count as equal
    /// and fail the test.
    /// </summary>
    static string CellPixels(Texture atlas, byte id)
    {
        // The operators run from left to right: the remainder or quotient picks the cell first,
        // then the cell size turns it into pixels.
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
        // The marble needs a material of its own: a scale and offset written to the shared one
        // would move every renderer that uses it to the same cell.
        Assert.NotSame(MarbleLooks.Material, m);
        // mesh coordinates (v up) of the cell's centre, as the scene shader places them, to texel rows from the top
        var uv = new Vector2(0.5f, 0.5f) * m.MainTextureScale + m.MainTextureOffset;
        // v grows upwards while atlas rows count from the top, hence 1 - v. Starting from the
        // middle of the cell keeps small rounding errors from reaching a neighbour.
        int x = (int)(uv.X * MarbleLooks.SIZE), y = (int)((1f - uv.Y) * MarbleLooks.SIZE);
        Assert.Equal(id % MarbleLooks.CELLS, x / MarbleLooks.CELL_PIXELS);
        Assert.Equal(id / MarbleLooks.CELLS, y / MarbleLooks.CELL_PIXELS);
    }

    public enum Family { Red, Orange, Yellow, Green, Cyan, Blue, Purple, Pink, White, Grey, Black }

    /// <summary>
    /// Sorts a pixel by brightness, then saturation, then hue. The order matters, because each
    /// early return keeps a zero out of a later division.
    /// </summary>
    static Family FamilyOf(Color32 c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        // Pure black has max = 0 and would make the saturation 0 / 0.
        if (max < 0.2f) return Family.Black;
        float sat = (max - min) / max;
        // Equal channels leave here as white or grey; further down their zero spread would be the
        // divisor of the hue.
        if (sat < 0.2f) return max > 0.75f ? Family.White : Family.Grey;
        float d = max - min;
        // The strongest channel picks the third of the colour circle and the other two the place
        // in it: (255, 128, 0) gives 60 * 0.502, about 30 degrees, which is orange.
        float hue = 60f * (max == r ? (g - b) / d : max == g ? 2f + (b - r) / d : 4f + (r - g) / d);
        // A red with more blue than green comes out negative: (255, 0, 32) gives about -7.5, which
        // becomes 352.5 and is red again.
        if (hue < 0) hue += 360f;
        // The arms are tried in order, so "below 42" means 15 to 42. Red has two ranges because it
        // lies across the zero of the circle.
        return hue switch
        {
            < 15f or >= 345f => Family.Red, < 42f => Family.Orange, < 70f => Family.Yellow, < 165f => Family.Green,
            < 195f => Family.Cyan, < 260f => Family.Blue, < 290f => Family.Purple, _ => Family.Pink,
        };
    }

    // a name that says a colour or a material shows it over at least a given share of its cell
    [Theory]
    [InlineData("Classic Blue", 0.25f, Family.Blue)]
    [InlineData("Classic Green", 0.25f, Family.Green)]
    [InlineData("Classic Orange", 0.25f, Family.Orange)]
    [InlineData("Classic Red", 0.25f, Family.Red)]
    [InlineData("Ruby", 0.6f, Family.Red)]
    [InlineData("Garnet", 0.6f, Family.Red)]
    [InlineData("Sapphire", 0.6f, Family.Blue)]
    [InlineData("Cobalt", 0.6f, Family.Blue)]
    [InlineData("Lapis", 0.6f, Family.Blue)]
    [InlineData("Ocean", 0.4f, Family.Blue)]
    [InlineData("Emerald", 0.4f, Family.Green)]
    [InlineData("Jade", 0.4f, Family.Green)]
    [InlineData("Malachite", 0.6f, Family.Green)]
    [InlineData("Amethyst", 0.4f, Family.Purple)]
    [InlineData("Citrine", 0.4f, Family.Yellow)]
    [InlineData("Topaz", 0.4f, Family.Yellow)]
    [InlineData("Marigold", 0.4f, Family.Orange)]
    [InlineData("Flamingo", 0.4f, Family.Pink)]
    [InlineData("Candy", 0.4f, Family.Pink)]
    [InlineData("Pearl", 0.9f, Family.White)]
    [InlineData("Obsidian", 0.4f, Family.Black)]
    [InlineData("Lava", 0.3f, Family.Orange, Family.Black)]
    [InlineData("Tiger", 0.3f, Family.Orange, Family.Black)]
    [InlineData("Bumblebee", 0.3f, Family.Yellow, Family.Black)]
    [InlineData("Zebra", 0.3f, Family.White, Family.Black)]
    [InlineData("Onyx", 0.3f, Family.Black, Family.White)]
    [InlineData("Checker", 0.3f, Family.Black, Family.White)]
    [InlineData("Rainbow", 0.1f, Family.Red, Family.Orange, Family.Yellow, Family.Green, Family.Blue, Family.Purple)]
    public void A_marble_looks_like_its_name(string name, float share, params Family[] families)
    {
        var catalogue = Rolvex.Tests.Progression.EconomyKit.ReadShipped<Rolvex.JsonDtos.MarbleCollectionDto>("data/collectibles/marbles.json");
        // Single fails the test when the name is missing from the catalogue or stands there twice.
        byte id = (byte)catalogue.marbles.items.Single(m => m.name == name).id;
        MarbleLooks.Reset();
        var atlas = MarbleLooks.Atlas;
        int x0 = id % MarbleLooks.CELLS * MarbleLooks.CELL_PIXELS, y0 = id / MarbleLooks.CELLS * MarbleLooks.CELL_PIXELS;
        var counts = new Dictionary<Family, int>();
        int total = 0;
        // The outermost pixel on each side is left out, and total counts only the pixels looked
        // at, so the shares refer to the inner area.
        for (int y = 1; y < MarbleLooks.CELL_PIXELS - 1; y++)
            for (int x = 1; x < MarbleLooks.CELL_PIXELS - 1; x++, total++)
            {
                var family = FamilyOf(atlas.GetPixel(x0 + x, y0 + y));
                counts[family] = counts.GetValueOrDefault(family) + 1;
            }
        // Lists the families found, largest first, for the failure message only.
        string seen = string.Join(", ", counts.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value * 100 / total}%"));
        // Each wanted family has to reach the share by itself; one that never appears counts as 0.
        // The Rainbow needs six families at 10% each, and the rest of its cell may be anything.
        foreach (var wanted in families)
            Assert.True(counts.GetValueOrDefault(wanted) >= share * total, $"{name} (id {id}) shows {seen}; wanted {wanted} over {share:P0}");
    }
}
