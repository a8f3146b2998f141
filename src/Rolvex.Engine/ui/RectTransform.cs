using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. Coordinates are in canvas
/// (reference) units with y growing downwards: anchor (0, 0) is the parent's top-left corner and (1, 1)
/// its bottom-right. The anchored position, scale and rotation are the object's transform (local
/// position x/y, local scale x/y, rotation about z, positive turning clockwise on screen), so anything that
/// moves a transform (the animator, a scroller) moves UI elements too.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (0..1 of its size) that sits at the anchored position and that it scales and turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size added to the span between the anchors (with equal anchors, the size itself).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set { var s = Transform.LocalScale; Transform.LocalScale = new Vector3(value.X, value.Y, s.Z); }
    }

    /// <summary>Rotation about z in degrees (clockwise on screen).</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalRotation = MathUtil.Euler(0f, 0f, value);
    }

    /// <summary>The rectangle in the element's own space (origin at the pivot), as laid out in its parent now.</summary>
    public RectF Rect => UiLayout.Resolve(GameObject).LocalRect;

    /// <summary>The current size in canvas units.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Sets the size; with stretched anchors the size delta is adjusted so that the result is this size.</summary>
    public void SetSize(float width, float height)
    {
        var parent = UiLayout.Resolve(Transform.Parent?.GameObject).LocalRect;
        var span = (AnchorMax - AnchorMin) * new Vector2(parent.Width, parent.Height);
        SizeDelta = new Vector2(width, height) - span;
    }

    /// <summary>Anchors (and pivot) at one point of the parent, keeping the size.</summary>
    public RectTransform Anchor(Vector2 point)
    {
        var size = AnchorMin == AnchorMax ? SizeDelta : Size;
        AnchorMin = AnchorMax = Pivot = point;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (in canvas units) on each side.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    public RectTransform At(float x, float y) { AnchoredPosition = new Vector2(x, y); return this; }
    public RectTransform Sized(float width, float height) { SizeDelta = new Vector2(width, height); return this; }

    /// <summary>Local-to-screen mapping (pixels) as laid out now.</summary>
    public Matrix3x2 LocalToScreen => UiLayout.Resolve(GameObject).ToScreen;

    /// <summary>Converts a screen point (pixels) into this element's space (origin at the pivot).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen) =>
        Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => UiLayout.Resolve(GameObject).Contains(screen);

    /// <summary>The axis-aligned bounds of the rectangle on screen.</summary>
    public RectF ScreenRect
    {
        get
        {
            var p = UiLayout.Resolve(GameObject);
            return UiLayout.Bounds(p.LocalRect, p.ToScreen);
        }
    }

    /// <summary>Lays the element out in a parent rectangle: its own rectangle and its mapping into the parent's space.</summary>
    internal void Layout(RectF parentRect, out RectF localRect, out Matrix3x2 toParent)
    {
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var parentOrigin = new Vector2(parentRect.X, parentRect.Y);
        var min = parentOrigin + AnchorMin * parentSize;
        var max = parentOrigin + AnchorMax * parentSize;
        var size = max - min + SizeDelta;
        var reference = min + (max - min) * Pivot;
        localRect = new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        toParent = UiLayout.TransformMatrix(Transform, reference);
    }
}
