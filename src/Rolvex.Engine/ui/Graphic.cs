namespace Rolvex.Engine;

/// <summary>A visible UI element: a colour and whether the pointer can hit it. Drawing is done by the UI renderer.</summary>
public abstract class Graphic : Component
{
    public ColorF Color { get; set; } = ColorF.White;
    /// <summary>Whether the element receives (and blocks) the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>();

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathUtil.Clamp01(value));
    }

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }
}
