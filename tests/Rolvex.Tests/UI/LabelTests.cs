/*
 * Checks where a label puts its text by rendering the UI pass into a RecordingDraw2D and comparing
 * the recorded strings and positions. Box builds a 200x100 node in the middle of the screen with a
 * label at size 20, and Drawn renders it anew on each call. The expected numbers depend on the
 * recorder's fixed character width, not on a real font.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class LabelTests : EngineTest
{
    // the recording measures every character at half the font size: 10 px at size 20
    static Label Box(string text, HorizontalAlign h, VerticalAlign v, bool wrap)
    {
        var canvas = Ui.Canvas();
        var node = Ui.Node(canvas, "Box", 200, 100);
        var label = Ui.Label(node, "Text", text, 20f);
        label.Alignment = h;
        label.VerticalAlignment = v;
        label.Wrap = wrap;
        label.LineSpacing = 1.5f;
        return label;
    }

    static List<(string text, float x, float y)> Drawn() =>
        RecordingDraw2D.Render().Of<RecordingDraw2D.Text>().Select(t => (t.Value, t.Position.X, t.Position.Y)).ToList();

    [Fact]
    public void WrapsBetweenWordsAndBreaksAtNewlines()
    {
        // box: x 860..1060, y 490..590
        Box("aaaa bbbb cccc dddd eeee\nff", HorizontalAlign.Left, VerticalAlign.Top, wrap: true);
        // "aaaa bbbb cccc dddd" has 19 characters, 190 px, and fits in 200; with " eeee" it would
        // need 240. Lines are 20 * 1.5 = 30 px apart.
        Assert.Equal(new[] { ("aaaa bbbb cccc dddd", 860f, 490f), ("eeee", 860f, 520f), ("ff", 860f, 550f) }, Drawn());
    }

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        Box("aaaa bbbb cccc dddd eeee\nff", HorizontalAlign.Left, VerticalAlign.Top, wrap: false);
        Assert.Equal(new[] { "aaaa bbbb cccc dddd eeee", "ff" }, Drawn().Select(d => d.text));
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 860f, 490f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 940f, 530f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 1020f, 570f)]
    public void AlignsTheTextInItsRectangle(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        Box("abcd", h, v, wrap: false);
        // The text measures 40x20. Centred it starts at 860 + (200 - 40) / 2 = 940 and 490 + (100
        // - 20) / 2 = 530; right and bottom give 1060 - 40 = 1020 and 590 - 20 = 570.
        Assert.Equal(new[] { ("abcd", x, y) }, Drawn());
    }

    [Fact]
    public void RichRunsAreDrawnSideBySideInTheirColours()
    {
        var label = Box("<color=#5555FF>20</color> energy", HorizontalAlign.Left, VerticalAlign.Top, wrap: false);
        label.Color = ColorF.White;
        var texts = RecordingDraw2D.Render().Of<RecordingDraw2D.Text>().ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(("20", new Vector2(860, 490), new ColorF(1 / 3f, 1 / 3f, 1f)), (texts[0].Value, texts[0].Position, texts[0].Color));
        // The second run starts after two characters, at 860 + 20, keeps its leading space and
        // falls back to the label's own colour.
        Assert.Equal((" energy", new Vector2(880, 490), ColorF.White), (texts[1].Value, texts[1].Position, texts[1].Color));
    }

    [Fact]
    public void FontSizeFollowsTheCanvasScale()
    {
        // The scale is 1280 / 1920 = 2/3, so size 20 is drawn at about 13.33.
        Screen.Width = 1280;
        Screen.Height = 720;
        Box("x", HorizontalAlign.Left, VerticalAlign.Top, wrap: false);
        Assert.Equal(20f * 2 / 3, Assert.Single(RecordingDraw2D.Render().Of<RecordingDraw2D.Text>()).Size, 4);
    }
}
