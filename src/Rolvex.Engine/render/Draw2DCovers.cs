namespace Rolvex.Engine;

/// <summary>
/// Opaque rectangles drawn later in a 2D pass, and what of an earlier fill they leave visible. A cover is kept in
/// whole pixels inside the opaque rectangle, so every pixel whose centre it holds is overwritten by the opaque
/// fill: the parts left (split on whole-pixel lines) draw exactly the pixels the whole fill would have left showing.
/// </summary>
internal sealed class Draw2DCovers
{
    /// <summary>Covers smaller than this (in pixels a side) save too little to split fills around.</summary>
    internal const int MinSide = 16;
    /// <summary>A fill is cut by the largest covers first, and by no further cover that would leave it in more parts than this.</summary>
    internal const int MaxParts = 24;
    /// <summary>Only the largest covers are kept: the small ones save little and cost a test for every drawing.</summary>
    internal const int MaxCovers = 16;

    readonly List<RectF> covers = new();
    readonly List<RectF> parts = new(), next = new();

    public int Count => covers.Count;
    public void Clear() => covers.Clear();

    /// <summary>The whole pixels an opaque fill of <paramref name="rect"/> (clipped to <paramref name="clip"/>) surely overwrites; false when too small.</summary>
    internal static bool CoverOf(RectF rect, RectF? clip, out RectF cover)
    {
        var r = clip.HasValue ? rect.Intersect(clip.Value) : rect;
        float x0 = MathF.Ceiling(r.X), y0 = MathF.Ceiling(r.Y);
        float x1 = MathF.Floor(r.X + r.Width), y1 = MathF.Floor(r.Y + r.Height);
        cover = new RectF(x0, y0, x1 - x0, y1 - y0);
        return cover.Width >= MinSide && cover.Height >= MinSide;
    }

    /// <summary>
    /// Adds the cover of an opaque fill (drawn after everything asked about from now on). Covers are kept largest
    /// first, and none inside another.
    /// </summary>
    public void AddOpaque(RectF rect, RectF? clip)
    {
        if (!CoverOf(rect, clip, out var cover) || Hides(cover)) return;
        for (int i = covers.Count - 1; i >= 0; i--)
            if (Inside(covers[i], cover)) covers.RemoveAt(i);
        float area = cover.Width * cover.Height;
        int at = 0;
        while (at < covers.Count && covers[at].Width * covers[at].Height >= area) at++;
        if (at >= MaxCovers) return;
        covers.Insert(at, cover);
        if (covers.Count > MaxCovers) covers.RemoveAt(covers.Count - 1);
    }

    /// <summary>Whether a drawing within <paramref name="bounds"/> is hidden whole by one cover.</summary>
    public bool Hides(RectF bounds)
    {
        foreach (var c in covers)
            if (Inside(bounds, c)) return true;
        return false;
    }

    static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static bool Inside(RectF a, RectF b) =>
        a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.Height <= b.Y + b.Height;

    /// <summary>The parts of <paramref name="rect"/> to draw: what no cover hides (empty when it is all hidden), or a little more past <see cref="MaxParts"/>. The list is reused by the next call.</summary>
    public List<RectF> Visible(RectF rect)
    {
        parts.Clear();
        parts.Add(rect);
        foreach (var c in covers)
        {
            if (!Overlap(c, rect)) continue;
            next.Clear();
            foreach (var p in parts) Subtract(p, c, next);
            if (next.Count > MaxParts) break;
            parts.Clear();
            parts.AddRange(next);
            if (parts.Count == 0) break;
        }
        return parts;
    }

    /// <summary>Adds <paramref name="p"/> less <paramref name="c"/> to <paramref name="into"/>: up to four rectangles (above, below, left, right).</summary>
    internal static void Subtract(RectF p, RectF c, List<RectF> into)
    {
        float px1 = p.X + p.Width, py1 = p.Y + p.Height, cx1 = c.X + c.Width, cy1 = c.Y + c.Height;
        if (c.X >= px1 || cx1 <= p.X || c.Y >= py1 || cy1 <= p.Y) { into.Add(p); return; }
        float top = MathF.Max(p.Y, c.Y), bottom = MathF.Min(py1, cy1);
        if (c.Y > p.Y) into.Add(new RectF(p.X, p.Y, p.Width, c.Y - p.Y));
        if (cy1 < py1) into.Add(new RectF(p.X, cy1, p.Width, py1 - cy1));
        if (c.X > p.X) into.Add(new RectF(p.X, top, c.X - p.X, bottom - top));
        if (cx1 < px1) into.Add(new RectF(cx1, top, px1 - cx1, bottom - top));
    }
}
