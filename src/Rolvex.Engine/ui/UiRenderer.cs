/*
 * Flattens each canvas through UiTree.Collect into one shared list, then walks it, passing each
 * active graphic to the drawer for its type. Clips change only when the next graphic needs
 * another, and the last is popped before the next canvas. The list is refilled per canvas, so Draw
 * must not be re-entered.
 */
namespace Rolvex.Engine;

/// <summary>Draws every active canvas through <see cref="IDraw2D"/> in the UI pass: canvases by sort order, each tree in sibling order.</summary>
public static class UiRenderer
{
    static readonly List<UiNode> nodes = new();

    public static void Draw(IDraw2D draw)
    {
        foreach (var canvas in Canvas.InDrawOrder())
        {
            nodes.Clear();
            UiTree.Collect(canvas, nodes);
            RectF? clip = null;
            foreach (var node in nodes)
            {
                if (node.Alpha <= 0f) continue;
                foreach (var c in node.Object.Components)
                {
                    if (c is not Graphic g || !g.IsActiveAndEnabled) continue;
                    // A node's clip already includes its ancestors' masks, so at most one is
                    // pushed at a time: the old one comes off before the new goes on.
                    if (clip != node.Clip)
                    {
                        if (clip.HasValue) draw.PopClip();
                        if (node.Clip.HasValue) draw.PushClip(node.Clip.Value);
                        clip = node.Clip;
                    }
                    DrawGraphic(draw, g, node);
                }
            }
            if (clip.HasValue) draw.PopClip();
        }
    }

    static void DrawGraphic(IDraw2D draw, Graphic g, UiNode node)
    {
        var color = g.Color.WithAlpha(g.Color.A * node.Alpha);
        switch (g)
        {
            case Image image: ImageDrawer.Draw(draw, image, node.Placement, color); break;
            case Label label: LabelDrawer.Draw(draw, label, node.Placement, node.Alpha); break;
            default: if (color.A > 0f) UiGeometry.Quad(draw, null, node.Placement.LocalRect, default, node.Placement.ToScreen, color); break;
        }
    }
}
