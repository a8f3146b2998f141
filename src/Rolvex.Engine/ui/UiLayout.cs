using System.Numerics;

namespace Rolvex.Engine;

/// <summary>An element's rectangle in its own space and its mapping to screen pixels.</summary>
internal readonly record struct UiPlacement(RectF LocalRect, Matrix3x2 ToScreen)
{
    /// <summary>Whether a screen point lies inside the rectangle (never for a placement scaled to nothing).</summary>
    public bool Contains(Vector2 screen) => Matrix3x2.Invert(ToScreen, out var inv) && LocalRect.Contains(Vector2.Transform(screen, inv));
}

/// <summary>Layout arithmetic shared by the tree queries, the renderer and the hit test.</summary>
internal static class UiLayout
{
    /// <summary>Places an object by walking from its canvas (or its topmost ancestor) down to it.</summary>
    internal static UiPlacement Resolve(GameObject go)
    {
        if (go == null) return Root(null);
        var chain = new List<GameObject>();
        Canvas canvas = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            chain.Add(t.GameObject);
            canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) break;
        }
        var placement = Root(canvas);
        for (int i = chain.Count - 2; i >= 0; i--) placement = Child(chain[i], placement);
        return placement;
    }

    /// <summary>The placement of a canvas root (or, without a canvas, the screen at scale 1).</summary>
    internal static UiPlacement Root(Canvas canvas)
    {
        if (canvas == null) return new UiPlacement(new RectF(0, 0, Screen.Width, Screen.Height), Matrix3x2.Identity);
        var size = canvas.Size;
        return new UiPlacement(new RectF(0, 0, size.X, size.Y), Matrix3x2.CreateScale(canvas.ScaleFactor));
    }

    /// <summary>Places a child inside its parent's placement; an object without a rectangle covers its parent's.</summary>
    internal static UiPlacement Child(GameObject go, UiPlacement parent)
    {
        var rt = go.GetComponent<RectTransform>();
        RectF rect;
        Matrix3x2 toParent;
        if (rt != null) rt.Layout(parent.LocalRect, out rect, out toParent);
        else { rect = parent.LocalRect; toParent = TransformMatrix(go.Transform, Vector2.Zero); }
        return new UiPlacement(rect, toParent * parent.ToScreen);
    }

    /// <summary>The 2D part of a transform's local matrix, translated by a reference point.</summary>
    internal static Matrix3x2 TransformMatrix(Transform t, Vector2 reference)
    {
        var m = t.LocalMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41 + reference.X, m.M42 + reference.Y);
    }

    /// <summary>Axis-aligned bounds of a local rectangle mapped by a matrix.</summary>
    internal static RectF Bounds(RectF r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
