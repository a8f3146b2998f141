using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The frame of a menu section in the popups' look: a full-screen tinted page with a rounded panel and a titled header band, above the bottom bar.</summary>
internal static class SectionPage
{
    public static readonly ColorF Page = new(0.12f, 0.2f, 0.48f, 0.94f);
    /// <summary>Reference units left free at the bottom for the bottom bar (its top edge lies 210 above the bottom).</summary>
    public const float BOTTOM_BAR = 220f;
    /// <summary>The tallest page panel that fits between the screen's top and the bottom bar.</summary>
    public const float HEIGHT = 840f;
    /// <summary>A scroll view filling the face below its header: height and offset from the face's centre.</summary>
    public const float SCROLL_HEIGHT = HEIGHT - 16f - 148f, SCROLL_Y = 62f;

    /// <summary>Makes the page under a parent and returns the panel's face (coordinates from its centre, y down).</summary>
    public static Image Build(Component parent, string name, string title, ColorF header, float width, out RectTransform root)
    {
        root = Ui.Node(parent, name);
        var back = Ui.Panel(root, "Background", Page);
        back.RectTransform.Stretch(0f, 0f, 0f, 0f);
        var (panel, _) = PopupStyle.Panel(root, width, HEIGHT, header, title);
        panel.RectTransform.At(0f, -BOTTOM_BAR * 0.5f);
        return panel.GameObject.FindInChildren("Face").GetComponent<Image>();
    }

    /// <summary>Sets a vertical scroll view's normalised position: 1 shows the top, 0 the bottom.</summary>
    public static void ScrollTo(ScrollView scroll, float normalisedY)
    {
        float range = MathF.Max(0f, scroll.Content.SizeDelta.Y - scroll.Viewport.SizeDelta.Y);
        scroll.Content.AnchoredPosition = new Vector2(scroll.Content.AnchoredPosition.X, -(1f - Math.Clamp(normalisedY, 0f, 1f)) * range);
    }

    /// <summary>A small red dot at the top right of a parent.</summary>
    public static Image Dot(Component parent, string name = "notification")
    {
        var dot = Ui.Image(parent, name, IconArt.Disc, 44, 44);
        dot.Color = PopupStyle.Red;
        dot.RectTransform.Anchor(new Vector2(1f, 0f)).At(-14f, 14f);
        dot.RaycastTarget = false;
        return dot;
    }
}
