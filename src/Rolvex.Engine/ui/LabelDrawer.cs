/*
 * Turns the layout from Label.Drawn into one DrawText call per visible run, working down line by
 * line.
 */
using System.Numerics;

namespace Rolvex.Engine;

/// <summary>Draws a label's runs, laid out at the label's on-screen size and aligned in its rectangle.</summary>
internal static class LabelDrawer
{
    internal static void Draw(IDraw2D draw, Label label, UiPlacement p, float alpha)
    {
        var (lines, px, text) = label.Drawn(p, draw.MeasureText);
        if (lines.Count == 0 || px < 1f) return;
        // Uses the returned px, which ShrinkToFit may have reduced, so the spacing matches the
        // measured block.
        float lineHeight = px * label.LineSpacing;
        float y = text.Y;
        foreach (var line in lines)
        {
            // Drawn aligned only the block, as wide as its widest line: centred, a 60-pixel line
            // in a 100-pixel block starts 20 in.
            float x = label.Alignment switch
            {
                HorizontalAlign.Left => text.X,
                HorizontalAlign.Right => text.X + text.Width - line.Width,
                _ => text.X + (text.Width - line.Width) * 0.5f,
            };
            foreach (var r in line.Runs)
            {
                // The run's colour already includes the label's own alpha.
                var color = r.Run.Color.WithAlpha(r.Run.Color.A * alpha);
                if (color.A > 0f) draw.DrawText(r.Run.Text, new Vector2(x + r.X, y), px, color, r.Run.Bold);
            }
            y += lineHeight;
        }
    }
}
