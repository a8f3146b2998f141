namespace Rolvex.Engine;

/// <summary>
/// Text drawn in the project's font: size in canvas units, colour, alignment, wrapping and explicit line
/// breaks. With <see cref="RichText"/> on, colour and bold tags style the text; switch it off for text
/// that comes from outside (player names, server texts), so that tags in it are shown as written.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    bool richText = true, bold;
    List<TextRun> runs;
    ColorF runsColor;

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => text;
        set { value ??= ""; if (text != value) { text = value; runs = null; } }
    }

    public float FontSize { get; set; } = 36f;
    public bool Bold { get => bold; set { if (bold != value) { bold = value; runs = null; } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; runs = null; } } }
    public bool Wrap { get; set; }
    public HorizontalAlign Alignment { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>The styled runs of the text in the label's colour (alpha included).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs == null || runsColor != Color)
            {
                runs = Engine.RichText.Parse(text, Color, bold, richText);
                runsColor = Color;
            }
            return runs;
        }
    }

    List<TextLine> lines;
    IReadOnlyList<TextRun> linesRuns;
    float linesSize, linesWidth;

    /// <summary>The lines at a pixel size and wrapping width, kept until the text, style, size or width changes.</summary>
    internal List<TextLine> LayoutFor(float size, float maxWidth, Func<string, float, bool, System.Numerics.Vector2> measure)
    {
        var current = Runs;
        if (lines == null || linesRuns != current || linesSize != size || linesWidth != maxWidth)
        {
            lines = TextLayout.Layout(current, size, maxWidth, measure);
            linesRuns = current;
            linesSize = size;
            linesWidth = maxWidth;
        }
        return lines;
    }
}
