/*
 * Checks the layout arithmetic from canvas units to screen pixels: the canvas scale, anchors,
 * stretching, parent scale and rotation, and the conversions back. Expected rectangles are written
 * as sums, so the contribution of each offset stays visible. The screen size is set before the
 * canvas is created in the tests that change it.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class RectTransformTests : EngineTest
{
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]   // wider than the reference: more room across
    [InlineData(1024, 768, 0.5333333f, 1920f, 1440f)] // narrower: more room down
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]   // portrait uses the portrait reference
    [InlineData(720, 1280, 2f / 3f, 1080f, 1920f)]
    public void CanvasScalesItsReferenceResolutionToTheScreen(int w, int h, float scale, float cw, float ch)
    {
        Screen.Width = w;
        Screen.Height = h;
        var canvas = Ui.Canvas();
        // The scale is the smaller of the two ratios to the reference. For 1024x768 these are
        // 0.533 and 0.711, so 0.533 wins and the canvas becomes 1920 x 1440.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);

        var p = new Vector2(123, 456);
        Assert.True(Vector2.Distance(p / scale, canvas.ScreenToCanvasPoint(p)) < 1e-2f);
        Assert.True(Vector2.Distance(p, canvas.CanvasToScreenPoint(canvas.ScreenToCanvasPoint(p))) < 1e-3f);
    }

    [Fact]
    public void AnchorsPivotSizeAndParentScaleGiveTheScreenRectangle()
    {
        Screen.Width = 1280;
        Screen.Height = 720; // scale 2/3
        var canvas = Ui.Canvas();
        var panel = Ui.Node(canvas, "Panel").Stretch(left: 60, top: 30, right: 60, bottom: 30);
        // Insets of 60 and 30 units become 40 and 20 px, leaving 1280 - 80 by 720 - 40.
        AssertRect(new RectF(40, 20, 1200, 680), panel.ScreenRect);

        // anchored to the panel's bottom-right corner, pivot there too
        var corner = Ui.Node(panel, "Corner", 300, 150).Anchor(Vector2.One).At(-30, -15);
        AssertRect(new RectF(1240 - 20 - 200, 700 - 10 - 100, 200, 100), corner.ScreenRect);

        // a stretched child of a half-scaled centred parent
        var box = Ui.Node(canvas, "Box", 600, 300);
        box.Scale = new Vector2(0.5f, 0.5f);
        var fill = Ui.Node(box, "Fill").Stretch(left: 100);
        // The box is 600x300 * 0.5 * 2/3 = 200x100 px around (640, 360), and the left inset of 100
        // units shrinks to 33.3 px.
        AssertRect(new RectF(640 - 100 + 100 / 3f, 360 - 50, 200 - 100 / 3f, 100), fill.ScreenRect);
        // Size stays in the element's own units, untouched by the parent's scale: 600 - 100 = 500.
        Assert.Equal(new Vector2(500, 300), fill.Size);

        box.Rotation = 90f;
        var local = new Vector2(-200, 100);
        var screen = fill.LocalToScreenPoint(local);
        Assert.True(Vector2.Distance(local, fill.ScreenToLocalPoint(screen)) < 1e-3f);
        Assert.True(fill.ContainsScreenPoint(fill.LocalToScreenPoint(Vector2.Zero)));
    }

    [Fact]
    public void AnElementScaledToNothingContainsNoScreenPoint()
    {
        var canvas = Ui.Canvas();
        var box = Ui.Node(canvas, "Box", 600, 300);
        Assert.True(box.ContainsScreenPoint(new Vector2(960, 540)));
        // A zero scale can't be inverted, so the hit test has to answer false even at the
        // element's own centre.
        box.Scale = Vector2.Zero;
        Assert.False(box.ContainsScreenPoint(new Vector2(960, 540)));
        Assert.False(box.ContainsScreenPoint(new Vector2(0, 0)));
    }

    [Fact]
    public void SetSizeAccountsForStretchedAnchors()
    {
        var canvas = Ui.Canvas();
        var bar = Ui.Node(canvas, "Bar");
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        bar.SetSize(1000, 80);
        Assert.Equal(new Vector2(1000, 80), bar.Size);
        // SizeDelta is added to the span between the anchors: 1920 - 920 = 1000 across. Down, the
        // anchors coincide, so it is the full 80.
        Assert.Equal(new Vector2(-920, 80), bar.SizeDelta);
    }

    static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
