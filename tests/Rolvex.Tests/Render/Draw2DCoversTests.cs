/*
 * Checks that cutting a fill around the opaque rectangles drawn over it leaves the picture
 * unchanged. The tests hand the rectangles to AddOpaque first and then ask Visible for the parts
 * of the fill, since the answer depends on the covers already added. AssertDrawsWhatShows judges
 * the parts by sampling pixel centres, without knowing how the cuts were made, while the expected
 * counts pin how finely the fill is cut.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Render;

public class Draw2DCoversTests
{
    /// <summary>
    /// Every pixel whose centre lies in the fill is drawn by exactly one part, unless an opaque rectangle (which
    /// overwrites the pixels whose centres it holds) hides it; no part draws a pixel outside the fill.
    /// </summary>
    static void AssertDrawsWhatShows(RectF fill, RectF[] opaque, List<RectF> parts)
    {
        // Half-open on both axes, so a centre lying on the edge two parts share counts for one of
        // them and not for both.
        static bool Holds(RectF r, float x, float y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
        for (int py = -2; py < 120; py++)
            for (int px = -2; px < 120; px++)
            {
                float x = px + 0.5f, y = py + 0.5f;
                int drawn = parts.Count(p => Holds(p, x, y));
                if (!Holds(fill, x, y)) Assert.True(drawn == 0, $"pixel ({px}, {py}) outside the fill is drawn");
                else if (opaque.Any(o => Holds(o, x, y))) Assert.True(drawn <= 1, $"pixel ({px}, {py}) drawn {drawn} times");
                else Assert.True(drawn == 1, $"pixel ({px}, {py}) drawn {drawn} times");
            }
    }

    /// <summary>
    /// The counts fit a cut into horizontal bands: with two holes, full strips above, between and
    /// below them plus a left and a right piece beside each make 3 + 2 × 2 = 7.
    /// </summary>
    public static TheoryData<string, RectF, RectF[], int> Cases => new()
    {
        // name, fill, opaque rectangles drawn after it, parts expected
        { "nothing over it", new RectF(10, 10, 80, 60), [], 1 },
        { "a hole in the middle", new RectF(0, 0, 100, 100), [new RectF(20.5f, 30.25f, 50.3f, 40.6f)], 4 },
        { "over one edge", new RectF(0, 0, 100, 100), [new RectF(60, -10, 80, 120)], 1 },
        { "hidden whole", new RectF(20.2f, 20.7f, 40, 40), [new RectF(10, 10, 60, 60)], 0 },
        { "beside it", new RectF(0, 0, 50, 50), [new RectF(60, 0, 40, 40)], 1 },
        { "too small to count", new RectF(0, 0, 100, 100), [new RectF(40, 40, 10, 10)], 1 },
        { "two holes", new RectF(0, 0, 110, 100), [new RectF(10, 10, 30, 30), new RectF(60, 50, 30, 30)], 7 },
        { "nested: the inner one adds nothing", new RectF(0, 0, 100, 100), [new RectF(30, 30, 20, 20), new RectF(20, 20, 60, 60)], 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FillIsCutAroundTheOpaqueRectanglesOverIt(string name, RectF fill, RectF[] opaque, int expectedParts)
    {
        var covers = new Draw2DCovers();
        foreach (var o in opaque) covers.AddOpaque(o, null);
        var parts = covers.Visible(fill);
        Assert.True(expectedParts == parts.Count, $"{name}: {parts.Count} parts");
        AssertDrawsWhatShows(fill, opaque, parts);
    }

    [Fact]
    public void AnOpaqueFillCoversOnlyWhatItsClipLetsIt()
    {
        var covers = new Draw2DCovers();
        covers.AddOpaque(new RectF(0, 0, 100, 100), new RectF(50.5f, 0, 100, 100));
        var parts = covers.Visible(new RectF(0, 0, 100, 100));
        // The clip leaves a cover that starts at x = 50.5, inside pixel 50, and the part runs on
        // to 51 so that this pixel is still drawn.
        Assert.Equal(new RectF(0, 0, 51, 100), Assert.Single(parts));
        Assert.True(covers.Hides(new RectF(60, 10, 20, 20)));
        Assert.False(covers.Hides(new RectF(40, 10, 20, 20)));
    }

    [Fact]
    public void AFillCutIntoTooManyPartsStillDrawsAllThatShows()
    {
        var covers = new Draw2DCovers();
        var opaque = new List<RectF>();
        // Squares of 17 at a pitch of 22 leave gaps of 5; cut exactly in bands, the fill would
        // need 6 strips and 5 rows of 6 pieces, 36 parts.
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                opaque.Add(new RectF(2 + i * 22, 2 + j * 22, 17, 17));
        foreach (var o in opaque) covers.AddOpaque(o, null);
        var fill = new RectF(0, 0, 112, 112);
        var parts = covers.Visible(fill);
        Assert.InRange(parts.Count, 2, Draw2DCovers.MaxParts);
        AssertDrawsWhatShows(fill, opaque.ToArray(), parts);
    }
}
