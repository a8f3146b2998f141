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
    /// <summary>A text too big for the rectangle is drawn smaller until it fits (names of any length in a fixed column).</summary>
    public bool ShrinkToFit { get; set; }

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

    /// <summary>
    /// Where the text is drawn as laid out now: its lines, its pixel size and the rectangle (screen pixels) the
    /// lines cover, aligned in the label's rectangle.
    /// </summary>
    public (List<TextLine> lines, float px, RectF rect) Drawn(Func<string, float, bool, System.Numerics.Vector2> measure) =>
        Drawn(UiLayout.Resolve(GameObject), measure);

    internal (List<TextLine> lines, float px, RectF rect) Drawn(UiPlacement p, Func<string, float, bool, System.Numerics.Vector2> measure)
    {
        var m = p.ToScreen;
        float px = FontSize * new System.Numerics.Vector2(m.M21, m.M22).Length();
        var box = UiLayout.Bounds(p.LocalRect, m);
        if (Runs.Count == 0 || px < 1f) return (new List<TextLine>(), px, new RectF(box.X, box.Y, 0f, 0f));
        float maxWidth = Wrap ? box.Width : float.PositiveInfinity;
        var laid = LayoutFor(px, maxWidth, measure);
        var (width, height) = Extent(laid, px);
        if (ShrinkToFit && (width > box.Width || height > box.Height) && width > 0f && height > 0f)
        {
            px *= MathF.Min(box.Width / width, box.Height / height);
            laid = LayoutFor(px, maxWidth, measure);
            (width, height) = Extent(laid, px);
        }
        float x = Alignment switch
        {
            HorizontalAlign.Left => box.X,
            HorizontalAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        float y = VerticalAlignment switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Y + box.Height - height,
            _ => box.Y + (box.Height - height) * 0.5f,
        };
        return (laid, px, new RectF(x, y, width, height));
    }

    (float width, float height) Extent(List<TextLine> laid, float px) =>
        (laid.Count == 0 ? 0f : laid.Max(l => l.Width), (laid.Count - 1) * px * LineSpacing + px);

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
