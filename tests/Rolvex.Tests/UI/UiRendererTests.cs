/*
 * Tests what the UI renderer draws by building small trees and reading the calls recorded by
 * RecordingDraw2D. Each test sets up its canvas first and then calls Render, which shows the tree
 * as it stands at that moment. The recorded calls are picked out by kind: plain fills, textured
 * rectangles, triangles and clip changes. Expected positions assume a 1920x1080 screen, so a
 * centred element lies around (960, 540). Cross and Area measure the triangles' winding and size.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class UiRendererTests : EngineTest
{
    /// <summary>
    /// Pure colours that differ from each other, so that a recorded fill tells which element it
    /// came from.
    /// </summary>
    static readonly ColorF A = new(1, 0, 0), B = new(0, 1, 0), C = new(0, 0, 1);

    static List<ColorF> FillColors(RecordingDraw2D d) => d.Of<RecordingDraw2D.Fill>().Select(f => f.Color).ToList();

    [Fact]
    public void DrawsCanvasesBySortOrderAndSiblingsInOrderWithBringToFront()
    {
        // The canvas with the higher sort order is made first, so drawing in order of creation
        // would put C in front of A and B and fail.
        var upper = Ui.Canvas("Upper", sortOrder: 1);
        var lower = Ui.Canvas("Lower", sortOrder: 0);
        Ui.Image(upper, "C", C, 10, 10);
        var a = Ui.Image(lower, "A", A, 10, 10);
        Ui.Image(lower, "B", B, 10, 10);

        Assert.Equal(new[] { A, B, C }, FillColors(RecordingDraw2D.Render()));

        // Moves A behind B in its own canvas's list only; C stays last because its canvas sorts
        // higher.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { B, A, C }, FillColors(RecordingDraw2D.Render()));
    }

    [Fact]
    public void GroupAlphasMultiplyAndHiddenElementsAreNotDrawn()
    {
        var canvas = Ui.Canvas();
        var outer = Ui.Node(canvas, "Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.Node(outer, "Inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Ui.Image(inner, "Shown", A.WithAlpha(0.8f), 10, 10);
        Ui.Image(inner, "Inactive", B, 10, 10).GameObject.SetActive(false);
        Ui.Image(inner, "Disabled", B, 10, 10).Enabled = false;
        var faded = Ui.Node(canvas, "Faded");
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        Ui.Image(faded, "Invisible", C, 10, 10);

        // Single also proves that the inactive image, the disabled one and the one in a group of
        // alpha 0 record no fill. The alpha left is 0.5 * 0.5 * 0.8 = 0.2.
        var fill = Assert.Single(RecordingDraw2D.Render().Of<RecordingDraw2D.Fill>());
        Assert.Equal(0.2f, fill.Color.A, 5);
        Assert.Equal(new RectF(955, 535, 10, 10), fill.Rect);
    }

    static Image SpriteImage(FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        // The 200x100 image covers x 860..1060 and y 490..590, and its sprite is the whole 64x32
        // texture.
        var canvas = Ui.Canvas();
        var image = Ui.Image(canvas, "Bar", new Sprite(new Texture("bar", 64, 32)), 200, 100);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// Destination and source are cut by the same share from the same side, so the sprite is
    /// cropped and not squeezed. For Right at 0.25 the width is 200 * 0.25 = 50 from 1060 - 50 =
    /// 1010, and the source is 64 * 0.25 = 16 wide from 64 - 16 = 48.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.5f, 860, 490, 100, 100, 0, 0, 32, 32)]
    [InlineData(FillOrigin.Right, 0.25f, 1010, 490, 50, 100, 48, 0, 16, 32)]
    [InlineData(FillOrigin.Bottom, 0.5f, 860, 540, 200, 50, 0, 16, 64, 16)]
    [InlineData(FillOrigin.Top, 0.5f, 860, 490, 200, 50, 0, 0, 64, 16)]
    public void LinearFillDrawsThePartOfTheSpriteItShows(FillOrigin origin, float amount,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        var method = origin is FillOrigin.Left or FillOrigin.Right ? FillMethod.Horizontal : FillMethod.Vertical;
        SpriteImage(method, origin, amount);
        var tex = Assert.Single(RecordingDraw2D.Render().Of<RecordingDraw2D.Tex>());
        Assert.Equal(new RectF(dx, dy, dw, dh), tex.Dest);
        Assert.Equal(new RectF(sx, sy, sw, sh), tex.Source);
    }

    /// <summary>
    /// The sweep starts at the origin's side and turns about the centre. A quarter clockwise from
    /// Top is the top right 100x50, area 5000; half clockwise from Left passes over the top, 200x50
    /// = 10000. In the last case 36 degrees remain past the left side, and their ray meets the
    /// bottom edge at x = 960 - 50 / tan(36°) = 891.2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true, 5000, 960, 490, 1060, 540)]
    [InlineData(0.25f, FillOrigin.Top, false, 5000, 860, 490, 960, 540)]
    [InlineData(0.5f, FillOrigin.Left, true, 10000, 860, 490, 1060, 540)]
    // 216 degrees: the top half, the lower-left corner triangle (2500) and a sliver to (891.2, 590) (780)
    [InlineData(0.6f, FillOrigin.Right, false, 13280, 860, 490, 1060, 590)]
    public void RadialFillSweepsItsAngleOfTheRectangle(float amount, FillOrigin origin, bool clockwise, float area,
        float minX, float minY, float maxX, float maxY)
    {
        SpriteImage(FillMethod.Radial360, origin, amount, clockwise);
        var tris = RecordingDraw2D.Render().Of<RecordingDraw2D.Tri>().ToList();
        Assert.All(tris, t => Assert.True(t.Textured));
        // Overlapping triangles would raise the sum, and the bounds below show that the right part
        // is covered.
        Assert.Equal(area, tris.Sum(Area), 0);
        var pts = tris.SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
        Assert.Equal(minX, pts.Min(p => p.X), 1);
        Assert.Equal(minY, pts.Min(p => p.Y), 1);
        Assert.Equal(maxX, pts.Max(p => p.X), 1);
        Assert.Equal(maxY, pts.Max(p => p.Y), 1);
        // every triangle runs counter-clockwise on screen (negative cross product with y downwards)
        Assert.All(tris, t => Assert.True(Cross(t) < 0));
    }

    [Fact]
    public void RoundedImageIsThreeRectanglesAndFourCornerFansThatDoNotOverlap()
    {
        // 300x150 at the centre of the 1920x1080 screen, from (810, 465), corners of 30
        var canvas = Ui.Canvas();
        Ui.Image(canvas, "Rounded", A, 300, 150).CornerRadius = 30f;
        var d = RecordingDraw2D.Render();
        var fills = d.Of<RecordingDraw2D.Fill>().Select(f => f.Rect).ToList();
        // A middle column 300 - 2 * 30 = 240 wide at full height, and two side strips 150 - 2 * 30
        // = 90 high, which leave the four 30x30 corner squares to the fans.
        Assert.Equal(new[] { new RectF(840, 465, 240, 150), new RectF(810, 495, 30, 90), new RectF(1080, 495, 30, 90) }, fills, new RectComparer());
        var tris = d.Of<RecordingDraw2D.Tri>().ToList();
        Assert.Equal(32, tris.Count);
        Assert.All(tris, t => Assert.True(Cross(t) < 0));
        // each corner's fan: eight slices of a quarter circle of 30
        float corner = 8 * 0.5f * 30 * 30 * MathF.Sin(MathF.PI / 16);
        // Each slice spans 90 / 8 = 11.25 degrees, or PI / 16, and has the area 0.5 * r * r *
        // sin(angle) = 87.8. A corner is thus about 702.3, a little under the true quarter
        // circle's 706.9.
        Assert.Equal(4 * corner, tris.Sum(Area), 1);
        var pts = tris.SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
        Assert.Equal((810f, 465f, 1110f, 615f), (pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y)), new TupleNear());
    }

    /// <summary>
    /// Compares with a tolerance of 0.01 on each value, since the edges are computed in floats.
    /// </summary>
    sealed class RectComparer : IEqualityComparer<RectF>
    {
        public bool Equals(RectF a, RectF b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
        /// <summary>
        /// Rectangles that count as equal must share a hash code, and with a tolerance only a
        /// constant ensures that.
        /// </summary>
        public int GetHashCode(RectF r) => 0;
    }

    sealed class TupleNear : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f && MathF.Abs(a.Item4 - b.Item4) < 0.01f;
        public int GetHashCode((float, float, float, float) t) => 0;
    }

    [Fact]
    public void RotatedPlainImageIsDrawnAsTwoTriangles()
    {
        var canvas = Ui.Canvas();
        // A quarter turn swaps the extents to 100 wide and 200 high but keeps the area of 20000. A
        // turned image cannot in general be given as an axis-aligned fill, hence the triangles.
        Ui.Image(canvas, "R", A, 200, 100).RectTransform.Rotation = 90f;
        var tris = RecordingDraw2D.Render().Of<RecordingDraw2D.Tri>().ToList();
        Assert.Equal(2, tris.Count);
        Assert.Equal(20000f, tris.Sum(Area), 0);
        var pts = tris.SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
        Assert.Equal(100f, pts.Max(p => p.X) - pts.Min(p => p.X), 2);
        Assert.Equal(200f, pts.Max(p => p.Y) - pts.Min(p => p.Y), 2);
    }

    [Fact]
    public void ScrollViewContentIsClippedToTheViewport()
    {
        var canvas = Ui.Canvas();
        var scroll = Ui.ScrollView(canvas, "List", 400, 300);
        scroll.Content.SizeDelta = new Vector2(0, 1000);
        Ui.Panel(scroll.Content, "Row", B);
        Ui.Image(canvas, "After", C, 10, 10);

        var calls = RecordingDraw2D.Render().Calls;
        // A clip call with a rectangle starts clipping and one with null ends it. FindIndex gives
        // -1 for a call that is missing, which the chain of comparisons below rejects along with a
        // wrong order.
        int push = calls.FindIndex(c => c is RecordingDraw2D.Clip { Rect: not null });
        int row = calls.FindIndex(c => c is RecordingDraw2D.Fill f && f.Color == B);
        int pop = calls.FindIndex(c => c is RecordingDraw2D.Clip { Rect: null });
        int after = calls.FindIndex(c => c is RecordingDraw2D.Fill f && f.Color == C);
        Assert.True(push >= 0 && push < row && row < pop && pop < after);
        // The 400x300 viewport is centred, so it starts at 960 - 200 = 760 and 540 - 150 = 390,
        // whatever the height of the content.
        Assert.Equal(new RectF(760, 390, 400, 300), ((RecordingDraw2D.Clip)calls[push]).Rect);
    }

    /// <summary>
    /// Twice the signed area of the triangle. With y downwards, (0,0), (0,1), (1,0) gives -1 and
    /// runs counter-clockwise on screen.
    /// </summary>
    static float Cross(RecordingDraw2D.Tri t) => (t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X);
    /// <summary>
    /// Drops the sign, so a sum of areas says nothing about winding; tests that care check Cross as
    /// well.
    /// </summary>
    static float Area(RecordingDraw2D.Tri t) => MathF.Abs(Cross(t)) * 0.5f;
}
