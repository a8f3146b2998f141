using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging and with the wheel; the content
/// is kept covering the viewport (a content smaller than the viewport sits at its top-left).
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    Vector2 dragStartContent;
    RectTransform viewport;

    public RectTransform Content { get; set; }
    /// <summary>The visible area; by default the scroll view's own rectangle.</summary>
    public RectTransform Viewport { get => viewport ??= GetComponent<RectTransform>(); set => viewport = value; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content != null) dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (Content == null) return;
        var delta = ToContentSpace(e.Position - e.PressPosition);
        Content.AnchoredPosition = dragStartContent + Axes(delta);
        Clamp();
    }

    public void OnEndDrag(PointerEvent e) { }

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        float step = e.Wheel * WheelStep;
        Content.AnchoredPosition += Vertical ? new Vector2(0f, step) : Horizontal ? new Vector2(step, 0f) : Vector2.Zero;
        Clamp();
    }

    public override void LateUpdate() => Clamp();

    /// <summary>Moves the content back so that it covers the viewport along the scrolling axes.</summary>
    public void Clamp()
    {
        if (Content == null || Viewport == null) return;
        var v = Viewport.ScreenRect;
        var c = Content.ScreenRect;
        var offset = Axes(new Vector2(AxisOffset(v.X, v.Width, c.X, c.Width), AxisOffset(v.Y, v.Height, c.Y, c.Height)));
        if (MathF.Abs(offset.X) < 1e-3f && MathF.Abs(offset.Y) < 1e-3f) return;
        Content.AnchoredPosition += ToContentSpace(offset);
    }

    static float AxisOffset(float view, float viewSize, float content, float contentSize)
    {
        if (contentSize <= viewSize || content > view) return view - content;
        if (content + contentSize < view + viewSize) return view + viewSize - (content + contentSize);
        return 0f;
    }

    Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    /// <summary>A screen-pixel vector in the space of the content's parent.</summary>
    Vector2 ToContentSpace(Vector2 screenDelta)
    {
        var parent = UiLayout.Resolve(Content.Transform.Parent?.GameObject).ToScreen;
        return Matrix3x2.Invert(parent, out var inv) ? Vector2.TransformNormal(screenDelta, inv) : screenDelta;
    }
}
