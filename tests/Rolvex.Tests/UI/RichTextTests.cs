/*
 * Tests the parser that cuts tagged text into runs of text, colour and boldness. The tests hand
 * RichText.Parse a string and a default colour, then compare the runs; one also reads them through
 * a Label. Text under no colour tag must come back in the default colour.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class RichTextTests : EngineTest
{
    static readonly ColorF Default = new(0.9f, 0.9f, 0.9f);

    [Fact]
    public void ColourTagSplitsTheTextIntoAColouredRunAndADefaultRun()
    {
        var runs = RichText.Parse("<color=#5555FF>20</color> energy", Default);
        Assert.Equal(new[]
        {
            new TextRun("20", new ColorF(0x55 / 255f, 0x55 / 255f, 1f), false),
            new TextRun(" energy", Default, false),
        }, runs);
    }

    [Fact]
    public void WithRichTextOffTheTagsAreOneLiteralRun()
    {
        const string text = "<color=#5555FF>20</color> energy";
        Assert.Equal(new[] { new TextRun(text, Default, false) }, RichText.Parse(text, Default, enabled: false));

        // RichText is switched off after Text is set, so Runs must follow the later flag.
        var label = new GameObject("L").AddComponent<Label>();
        label.Text = text;
        label.RichText = false;
        Assert.Equal(text, Assert.Single(label.Runs).Text);
    }

    /// <summary>
    /// Eight hex digits end in alpha, 0x80 / 255 = 0.502; the other values take the default's alpha
    /// of 1. An unclosed tag colours the text to its end.
    /// </summary>
    [Theory]
    [InlineData("<color=\"#009900\">x</color>", 0f, 0x99 / 255f, 0f, 1f)]
    [InlineData("<color='#009900'>x</color>", 0f, 0x99 / 255f, 0f, 1f)]
    [InlineData("<color=#FF000080>x</color>", 1f, 0f, 0f, 0x80 / 255f)]
    [InlineData("<color=red>x</color>", 1f, 0f, 0f, 1f)]
    [InlineData("<color=white>x", 1f, 1f, 1f, 1f)]
    [InlineData("<color=yellow>x</color>", 1f, 1f, 0f, 1f)]
    [InlineData("<color=purple>x</color>", 0x80 / 255f, 0f, 0x80 / 255f, 1f)]
    public void ColourValuesWithAndWithoutQuotesHexAndNames(string text, float r, float g, float b, float a)
    {
        var run = Assert.Single(RichText.Parse(text, Default));
        Assert.Equal("x", run.Text);
        Assert.Equal(new ColorF(r, g, b, a), run.Color);
    }

    [Theory]
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<color=notacolour>x</color>")]
    [InlineData("a </b> b")]
    [InlineData("1 < 2 > 0")]
    [InlineData("<size=40>x</size>")]
    public void MalformedOrUnknownTagsStayLiteral(string text)
    {
        // Joining the runs checks that no character is lost, however many runs the text is cut
        // into.
        Assert.Equal(text, string.Concat(RichText.Parse(text, Default).Select(r => r.Text)));
    }

    [Fact]
    public void BoldAndColourNestAndTakeTheDefaultAlpha()
    {
        // #FF3333 names no alpha, so its run takes 0.5 from the default colour.
        var faded = Default.WithAlpha(0.5f);
        var runs = RichText.Parse("<color=#FF3333><b>Test</b></color> WWW Error: ", faded);
        Assert.Equal(new[]
        {
            new TextRun("Test", new ColorF(1f, 0x33 / 255f, 0x33 / 255f, 0.5f), true),
            new TextRun(" WWW Error: ", faded, false),
        }, runs);
    }
}
