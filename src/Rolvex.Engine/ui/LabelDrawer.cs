using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Draws a label's runs, laid out at the label's on-screen size and aligned in its rectangle.</summary>
internal static class LabelDrawer
{
    internal static void Draw(IDraw2D draw, Label label, UiPlacement p, float alpha)
    {
        var runs = label.Runs;
        if (runs.Count == 0) return;
        var m = p.ToScreen;
        float px = label.FontSize * new Vector2(m.M21, m.M22).Length();
        if (px < 1f) return;
        var box = UiLayout.Bounds(p.LocalRect, m);
        float maxWidth = label.Wrap ? box.Width : float.PositiveInfinity;
        var lines = label.LayoutFor(px, maxWidth, draw.MeasureText);

        float lineHeight = px * label.LineSpacing;
        float total = (lines.Count - 1) * lineHeight + px;
        float y = label.VerticalAlignment switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) * 0.5f,
        };
        foreach (var line in lines)
        {
            float x = label.Alignment switch
            {
                HorizontalAlign.Left => box.X,
                HorizontalAlign.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) * 0.5f,
            };
            foreach (var r in line.Runs)
            {
                var color = r.Run.Color.WithAlpha(r.Run.Color.A * alpha);
                if (color.A > 0f) draw.DrawText(r.Run.Text, new Vector2(x + r.X, y), px, color, r.Run.Bold);
            }
            y += lineHeight;
        }
    }
}
