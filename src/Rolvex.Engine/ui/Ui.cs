using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Builds UI in code. Every helper creates one named object (with its parts) under <c>parent</c>, any
/// component of the parent object. Sized elements are centred in their parent; chain
/// <see cref="RectTransform.At"/>, <see cref="RectTransform.Anchor"/> or <see cref="RectTransform.Stretch"/>
/// on <c>.RectTransform</c> to place them.
/// </summary>
public static class Ui
{
    public static readonly ColorF PlaceholderColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>A root canvas in the active scene.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element stretched over its parent (a container).</summary>
    public static RectTransform Node(Component parent, string name) => Create(parent, name).Stretch();

    /// <summary>An element of a given size, centred in its parent.</summary>
    public static RectTransform Node(Component parent, string name, float width, float height) => Create(parent, name).Sized(width, height);

    /// <summary>A plain coloured rectangle stretched over its parent.</summary>
    public static Image Panel(Component parent, string name, ColorF color)
    {
        var image = Node(parent, name).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Image(Component parent, string name, Sprite sprite, float width, float height)
    {
        var image = Node(parent, name, width, height).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    public static Image Image(Component parent, string name, ColorF color, float width, float height)
    {
        var image = Node(parent, name, width, height).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label stretched over its parent, centred in both directions.</summary>
    public static Label Label(Component parent, string name, string text, float fontSize = 36f, ColorF? color = null)
    {
        var label = Node(parent, name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? ColorF.White;
        return label;
    }

    /// <summary>A button: an image (sprite or colour) with a centred label child "Label" when <paramref name="text"/> is given.</summary>
    public static Button Button(Component parent, string name, string text, float width, float height, Action onClick = null,
        Sprite sprite = null, ColorF? color = null, float fontSize = 36f)
    {
        var image = sprite != null ? Image(parent, name, sprite, width, height) : Image(parent, name, color ?? new ColorF(0.25f, 0.45f, 0.9f), width, height);
        if (sprite != null && color.HasValue) image.Color = color.Value;
        var button = image.AddComponent<Button>();
        if (onClick != null) button.Clicked += onClick;
        if (text != null) Label(image, "Label", text, fontSize);
        return button;
    }

    /// <summary>A backdrop stretched over its parent that swallows the pointer; <paramref name="onTap"/> is called on a tap.</summary>
    public static ModalBackdrop Backdrop(Component parent, Action onTap = null, ColorF? color = null, string name = "Backdrop")
    {
        var backdrop = Node(parent, name).AddComponent<ModalBackdrop>();
        if (color.HasValue) backdrop.Color = color.Value;
        if (onTap != null) backdrop.Tapped += onTap;
        return backdrop;
    }

    /// <summary>
    /// A clipped scroll area with a child "Content" to fill: for vertical scrolling the content spans the
    /// width and hangs from the top (set its height with <c>SizeDelta.Y</c>); for horizontal scrolling it
    /// spans the height from the left (set <c>SizeDelta.X</c>).
    /// </summary>
    public static ScrollView ScrollView(Component parent, string name, float width, float height, bool vertical = true)
    {
        var area = Image(parent, name, ColorF.Clear, width, height);
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollView>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        var content = Create(area, "Content");
        if (vertical) { content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(1f, 0f); content.Pivot = new Vector2(0.5f, 0f); content.SizeDelta = new Vector2(0f, height); }
        else { content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(0f, 1f); content.Pivot = new Vector2(0f, 0.5f); content.SizeDelta = new Vector2(width, 0f); }
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A single-line input field: a background image with the children "Text" and "Placeholder".</summary>
    public static InputField InputField(Component parent, string name, float width, float height, string placeholder = "",
        int characterLimit = 0, float fontSize = 36f, ColorF? background = null, ColorF? textColor = null)
    {
        var bg = Image(parent, name, background ?? ColorF.White, width, height);
        var field = bg.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        field.TextLabel = FieldLabel(bg, "Text", "", fontSize, textColor ?? ColorF.Black);
        field.Placeholder = FieldLabel(bg, "Placeholder", placeholder, fontSize, PlaceholderColor);
        return field;
    }

    static Label FieldLabel(Component parent, string name, string text, float fontSize, ColorF color)
    {
        var label = Label(parent, name, text, fontSize, color);
        label.RectTransform.Stretch(16f, 4f, 16f, 4f);
        label.Alignment = HorizontalAlign.Left;
        label.RichText = false;
        return label;
    }

    static RectTransform Create(Component parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }
}
