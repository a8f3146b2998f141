using System.Numerics;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The popups' look: colours, rounded panels, big pressable buttons, titles and icon rows, and the IN/OUT slides.</summary>
public static class PopupStyle
{
    public static readonly ColorF Backdrop = new(0.04f, 0.06f, 0.2f, 0.62f);
    public static readonly ColorF PanelFace = new(0.98f, 0.97f, 1f);
    public static readonly ColorF PanelEdge = new(0.20f, 0.28f, 0.62f);
    public static readonly ColorF Ink = new(0.16f, 0.18f, 0.32f);
    public static readonly ColorF Blue = new(0.22f, 0.52f, 1f);
    public static readonly ColorF Green = new(0.24f, 0.78f, 0.33f);
    public static readonly ColorF Orange = new(1f, 0.62f, 0.11f);
    public static readonly ColorF Red = new(0.94f, 0.32f, 0.31f);
    public static readonly ColorF Purple = new(0.58f, 0.36f, 0.95f);
    public static readonly ColorF Gold = new(1f, 0.78f, 0.16f);

    public const float Radius = 36f;
    /// <summary>Distance the panel travels when it slides in from below the screen.</summary>
    public const float SlideDistance = 1300f;

    public static ColorF Darker(ColorF c, float f = 0.72f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static Image Rounded(Component parent, string name, float w, float h, ColorF color, float radius = Radius)
    {
        var image = Ui.Image(parent, name, color, w, h);
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>The dialog's panel: an outlined rounded face with a coloured header band holding the title.</summary>
    public static (Image panel, Label title) Panel(Component root, float w, float h, ColorF header, string title = "")
    {
        var edge = Rounded(root, "Panel", w, h, PanelEdge, Radius + 6f);
        var face = Rounded(edge, "Face", w - 16f, h - 16f, PanelFace);
        var band = Rounded(face, "Header", w - 16f, 130f, header);
        band.RectTransform.Anchor(new Vector2(0.5f, 0f));
        var shine = Rounded(band, "Shine", w - 60f, 30f, new ColorF(1f, 1f, 1f, 0.22f), 15f);
        shine.RectTransform.Anchor(new Vector2(0.5f, 0f)).At(0f, 14f);
        var label = Text(band, "Title", title, 68f, ColorF.White, bold: true);
        return (edge, label);
    }

    public static Label Text(Component parent, string name, string text, float size, ColorF color, bool bold = false, bool wrap = false)
    {
        var label = Ui.Label(parent, name, text, size, color);
        label.Bold = bold;
        label.Wrap = wrap;
        return label;
    }

    /// <summary>A label in a box of its own at a point of the parent (y down from the parent's centre).</summary>
    public static Label TextBox(Component parent, string name, string text, float w, float h, float x, float y, float size, ColorF color, bool bold = false, bool wrap = true)
    {
        var box = Ui.Node(parent, name, w, h).At(x, y);
        var label = box.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Wrap = wrap;
        return label;
    }

    /// <summary>
    /// A big button: a holder (the object shown and hidden), a darker under-layer for depth and the pressable face
    /// with its label and an optional icon left of the text.
    /// </summary>
    public static UIOptionButton Button(Component parent, string name, string text, float w, float h, float x, float y, ColorF color,
        Action onClick, Sprite icon = null, float fontSize = 46f)
    {
        var holder = Ui.Node(parent, name, w, h + 10f).At(x, y);
        var under = Rounded(holder, "Under", w, h, Darker(color), h * 0.3f);
        under.RectTransform.At(0f, 8f);
        under.RaycastTarget = false;
        var face = Rounded(holder, "Button", w, h, color, h * 0.3f);
        face.RectTransform.At(0f, -4f);
        var gloss = Rounded(face, "Gloss", w - 24f, h * 0.36f, new ColorF(1f, 1f, 1f, 0.2f), h * 0.18f);
        gloss.RectTransform.Anchor(new Vector2(0.5f, 0f)).At(0f, 6f);
        gloss.RaycastTarget = false;
        var button = face.AddComponent<UIOptionButton>();
        if (onClick != null) button.onClick += onClick;
        var label = Text(face, "Label", text, fontSize, ColorF.White, bold: true);
        if (icon != null)
        {
            var ico = Ui.Image(face, "Icon", icon, h * 0.62f, h * 0.62f);
            ico.RectTransform.Anchor(new Vector2(0f, 0.5f)).At(h * 0.28f, 0f);
            ico.RaycastTarget = false;
            label.RectTransform.Stretch(h * 0.8f, 0f, 10f, 0f);
        }
        return button;
    }

    /// <summary>The red "X" button that closes a panel, standing over the panel's top right corner.</summary>
    public static UIOptionButton CloseButton(Component panel, Action onClick)
    {
        var button = Button(panel, "Close", "X", 100, 100, 0, 0, Red, onClick, fontSize: 54);
        button.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new Vector2(1f, 0f)).At(20f, -20f);
        return button;
    }

    /// <summary>The label on a button made by <see cref="Button"/>.</summary>
    public static Label LabelOf(UIOptionButton button) => button.GameObject.FindInChildren("Label")?.GetComponent<Label>();

    /// <summary>Shows or hides a button made by <see cref="Button"/> (its holder).</summary>
    public static void Show(UIOptionButton button, bool shown) => button.Transform.Parent.GameObject.SetActive(shown);
    public static bool IsShown(UIOptionButton button) => button.Transform.Parent.GameObject.ActiveSelf;

    /// <summary>Greys a button out and stops its clicks, or restores it.</summary>
    public static void SetEnabled(UIOptionButton button, bool enabled, ColorF color)
    {
        var face = button.GetComponent<Image>();
        face.Color = enabled ? color : new ColorF(0.65f, 0.65f, 0.65f);
        var under = button.Transform.Parent.GameObject.FindInChildren("Under")?.GetComponent<Image>();
        if (under != null) under.Color = Darker(face.Color);
        button.Enabled = enabled;
    }

    /// <summary>An icon with a figure to its right, inside a rounded pill.</summary>
    public static Label Counter(Component parent, string name, Sprite icon, float w, float x, float y, ColorF pill)
    {
        var bg = Rounded(parent, name, w, 84f, pill, 42f);
        bg.RectTransform.At(x, y);
        bg.RaycastTarget = false;
        var ico = Ui.Image(bg, "Icon", icon, 96f, 96f);
        ico.RectTransform.Anchor(new Vector2(0f, 0.5f)).At(-6f, 0f);
        ico.RaycastTarget = false;
        var label = Text(bg, "Amount", "0", 46f, ColorF.White, bold: true);
        label.RectTransform.Stretch(92f, 0f, 20f, 0f);
        return label;
    }

    /// <summary>The energy figure at the left of a panel's header, with a plus button that opens the energy store.</summary>
    public static Label EnergyPill(Image face, Action onPlus, out UIOptionButton plus)
    {
        var header = face.GameObject.FindInChildren("Header").GetComponent<RectTransform>();
        var label = Counter(header, "Energy", IconArt.Energy, 270, 0, 0, Darker(Blue, 0.8f));
        label.RectTransform.Stretch(92f, 0f, 80f, 0f);
        var pill = label.Transform.Parent.GameObject.GetComponent<RectTransform>();
        pill.Anchor(new Vector2(0f, 0.5f)).At(34f, 4f);
        plus = Button(pill, "BuyEnergy", "+", 64, 64, 0, 0, Green, onPlus, fontSize: 50);
        plus.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new Vector2(1f, 0.5f)).At(-10f, 0f);
        return label;
    }

    /// <summary>The animator of a popup: the panel springs up from below while the backdrop fades in, and drops away on the way out.</summary>
    public static Animator Slides(BasePopup popup, string panelPath = "Panel", float inLength = 0.32f, float outLength = 0.24f) =>
        Slides(popup, new Vector3(0f, SlideDistance, 0f), new Vector3(0f, SlideDistance, 0f), panelPath, inLength, outLength);

    /// <summary>The slides of a banner: in from the left, out to the right.</summary>
    public static Animator BannerSlides(BasePopup popup) =>
        Slides(popup, new Vector3(-2400f, 0f, 0f), new Vector3(2400f, 0f, 0f), "Panel", 0.3f, 0.24f);

    static Animator Slides(BasePopup popup, Vector3 from, Vector3 to, string panelPath, float inLength, float outLength)
    {
        var back = Vector3.Normalize(from);
        var inClip = new AnimationClip(BasePopup.IN, inLength)
            .Position(panelPath, (0f, from), (inLength * 0.7f, -back * 36f), (inLength * 0.85f, back * 10f), (inLength, Vector3.Zero))
            .Scale(panelPath, (0f, new Vector3(0.9f, 1.1f, 1f)), (inLength * 0.7f, new Vector3(1.04f, 0.96f, 1f)), (inLength, Vector3.One))
            .Alpha("Backdrop", (0f, 0f), (inLength * 0.6f, 1f));
        var outClip = new AnimationClip(BasePopup.OUT, outLength)
            .Position(panelPath, (0f, Vector3.Zero), (outLength * 0.3f, -Vector3.Normalize(to) * 40f), (outLength, to))
            .Scale(panelPath, (0f, Vector3.One), (outLength, new Vector3(0.92f, 1.06f, 1f)))
            .Alpha("Backdrop", (0f, 1f), (outLength, 0f));
        var controller = new AnimatorController();
        controller.AddState(BasePopup.IN, inClip);
        controller.AddState(BasePopup.OUT, outClip);
        var animator = popup.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = controller;
        return animator;
    }
}
