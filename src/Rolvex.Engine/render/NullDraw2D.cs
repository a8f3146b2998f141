using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// The headless 2D backend: takes every call without drawing and records it, and measures text with the
/// advance widths of the shipped fonts so that layouts come out as in the window.
/// </summary>
public sealed class NullDraw2D : IDraw2D
{
    readonly List<Draw2DCall> calls = new();
    readonly Stack<RectF> clips = new();

    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    /// <summary>The calls since the last <see cref="Clear"/> (the headless host clears at each frame).</summary>
    public IReadOnlyList<Draw2DCall> Calls => calls;

    public IEnumerable<string> Texts => calls.Where(c => c.Op == Draw2DOp.Text).Select(c => c.Text);

    public void Clear()
    {
        calls.Clear();
        clips.Clear();
    }

    RectF? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    void Add(Draw2DCall call) => calls.Add(call);

    public void FillRect(RectF rect, ColorF color) => Add(new Draw2DCall(Draw2DOp.FillRect, rect, color, CurrentClip));

    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 pivot, float rotationDegrees, ColorF tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(new Draw2DCall(Draw2DOp.Texture, dest, tint, CurrentClip) { Texture = texture, Rotation = rotationDegrees });
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) =>
        Add(new Draw2DCall(Draw2DOp.Triangle, RectF.Around(a, b, c), color, CurrentClip));

    public void DrawTexturedTriangle(Texture texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, ColorF tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(new Draw2DCall(Draw2DOp.TexturedTriangle, RectF.Around(a, b, c), tint, CurrentClip) { Texture = texture });
    }

    public void DrawText(string text, Vector2 position, float size, ColorF color, bool bold)
    {
        var box = MeasureText(text, size, bold);
        Add(new Draw2DCall(Draw2DOp.Text, new RectF(position.X, position.Y, box.X, box.Y), color, CurrentClip)
            { Text = text ?? "", Size = size, Bold = bold });
    }

    /// <summary>Text size from the font files' advance widths (0.6 of the size a character when a font file is missing).</summary>
    public Vector2 MeasureText(string text, float size, bool bold)
    {
        var metrics = FontMetrics.Of(bold);
        return TextMeasure.Measure(text, size, line =>
            metrics?.LineWidth(line, size) ?? line.EnumerateRunes().Count() * size * 0.6f);
    }

    public void PushClip(RectF rect) => clips.Push(CurrentClip is RectF outer ? outer.Intersect(rect) : rect);

    public void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        clips.Pop();
    }
}
