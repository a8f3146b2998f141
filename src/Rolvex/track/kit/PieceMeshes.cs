using System.Numerics;
using static Rolvex.KitConstants;

namespace Rolvex;

/// <summary>Builds the drawn mesh, the collision mesh and the guide dots of a kit piece from its shape.</summary>
public static class PieceMeshes
{
    static int Samples(BlockShape s) => Math.Max(4, (int)MathF.Ceiling(s.Length * s.Density));

    static float HalfArc(BlockShape s) => s.Style == ShapeStyle.Rail ? RAIL_ARC : PIPE_ARC;

    /// <summary>Inner sections along the piece: rows of (lateral, height) points, one row per sample.</summary>
    static (PathFrame[] frames, Vector2[][] rows) Sections(BlockShape s)
    {
        int n = Samples(s);
        var frames = new PathFrame[n + 1];
        var rows = new Vector2[n + 1][];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            frames[i] = s.Path(t);
            rows[i] = CrossSection.Build(s.Style == ShapeStyle.Rail ? ShapeStyle.Pipe : s.Style, s.Lanes(t), PIPE_RADIUS, HalfArc(s));
        }
        return (frames, rows);
    }

    /// <summary>Normals of a section pointing into the pipe (towards the marble).</summary>
    static Vector2[] InwardNormals(Vector2[] row)
    {
        var n = new Vector2[row.Length];
        for (int j = 0; j < row.Length; j++)
        {
            int a = j, b = j;
            while (a > 0 && Vector2.DistanceSquared(row[a], row[j]) < 1e-8f) a--;
            while (b < row.Length - 1 && Vector2.DistanceSquared(row[b], row[j]) < 1e-8f) b++;
            var d = row[b] - row[a];
            n[j] = d.LengthSquared() < 1e-10f ? Vector2.UnitY : Vector2.Normalize(new Vector2(-d.Y, d.X));
        }
        return n;
    }

    static Vector3 Lift(PathFrame f, Vector2 n) => f.Right * n.X + f.Up * n.Y;

    /// <summary>The surface the marble touches; every triangle faces into the pipe.</summary>
    public static MeshData Collision(BlockShape s)
    {
        var m = new MeshData();
        if (s.Style == ShapeStyle.Basket) { Basket(m, inner: true, outer: false, bottom: false); return m; }
        var (frames, rows) = Sections(s);
        int cols = rows[0].Length;
        int first = m.Positions.Count;
        for (int i = 0; i < frames.Length; i++)
        {
            var normals = InwardNormals(rows[i]);
            for (int j = 0; j < cols; j++)
                m.Add(frames[i].At(rows[i][j].X, rows[i][j].Y), Lift(frames[i], normals[j]), PALETTE_UV);
        }
        m.Grid(first, frames.Length, cols);
        if (s.ClosedEntry) EntryCaps(m, s, frames[0], rows[0], doubleSided: false);
        if (s.Lid) LidCollision(m, frames, rows, s.LidHeight);
        return m;
    }

    /// <summary>The drawn piece: inner and outer walls, rims and end rings (or rods and ties for rails).</summary>
    public static MeshData Render(BlockShape s)
    {
        var m = new MeshData();
        if (s.Style == ShapeStyle.Basket) { Basket(m, inner: true, outer: true, bottom: false); BasketRims(m, bottom: false); return m; }
        var (frames, rows) = Sections(s);
        if (s.Style == ShapeStyle.Rail) RailRender(m, s, frames);
        else PipeRender(m, frames, rows);
        if (s.ClosedEntry) EntryCaps(m, s, frames[0], rows[0], doubleSided: true);
        if (s.FinishArch) FinishArch(m, s.Path(0.5f));
        if (s.Lid) LidRender(m, frames, rows, s.LidHeight);
        if (s.Housing) Primitives.Box(m, new Vector3(-1.2f, -0.25f, 0f), new Vector3(0.9f, 0f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0f, 1.25f), PALETTE_UV);
        return m;
    }

    /// <summary>
    /// Height of the lid over the lane axis: high enough that a jump hops clear of a marble ahead and of the obstacles'
    /// parts under it, low enough that a boosted, knocked or jumping marble comes down in its own lane.
    /// </summary>
    public const float LID_HEIGHT = 0.55f;
    /// <summary>
    /// Height of the lid of loops and curves: the lanes of the pieces round a loop pass close above them, through where
    /// a tall guard would stand, and a marble pressed to the lane all round a loop or a turn needs only a low lid.
    /// </summary>
    public const float LOW_LID_HEIGHT = 0.26f;

    /// <summary>
    /// Walls up from both rims and a flat lid between them, facing into the pipe: a boosted or jumping marble
    /// stays inside. From above the lid lets marbles through (triangles collide on their front only).
    /// </summary>
    static void LidCollision(MeshData m, PathFrame[] frames, Vector2[][] rows, float height)
    {
        void Strip(Func<int, Vector2> from, Func<int, Vector2> to, Func<PathFrame, Vector3> inward)
        {
            int first = m.Positions.Count;
            for (int i = 0; i < frames.Length; i++)
            {
                var a = from(i);
                var b = to(i);
                m.Add(frames[i].At(a.X, a.Y), inward(frames[i]), PALETTE_UV);
                m.Add(frames[i].At(b.X, b.Y), inward(frames[i]), PALETTE_UV);
            }
            m.Grid(first, frames.Length, 2);
        }
        Vector2 Left(int i) => rows[i][0];
        Vector2 Right(int i) => rows[i][^1];
        Vector2 Top(Vector2 rim) => new(rim.X, height);
        Strip(Left, i => Top(Left(i)), f => f.Right);
        Strip(i => Top(Left(i)), i => Top(Right(i)), f => -f.Up);
        Strip(i => Top(Right(i)), Right, f => -f.Right);
    }

    const float CAGE_ROD_RADIUS = 0.018f;

    /// <summary>The guard as drawn: posts on both rims, rods along the lid and a hoop every other sample.</summary>
    static void LidRender(MeshData m, PathFrame[] frames, Vector2[][] rows, float height)
    {
        int n = frames.Length;
        float Width(int i) => rows[i][^1].X - rows[i][0].X;
        int rods = Math.Max(2, (int)MathF.Round(Enumerable.Range(0, n).Max(Width) / 0.25f));
        for (int k = 0; k <= rods; k++)
        {
            float u = k / (float)rods;
            var line = Enumerable.Range(0, n).Select(i => frames[i].At(rows[i][0].X + Width(i) * u, height + CAGE_ROD_RADIUS)).ToArray();
            Primitives.Tube(m, line, CAGE_ROD_RADIUS, 5, WHITE_UV);
        }
        for (int i = 0; i < n; i += 2)
        {
            var f = frames[i];
            var left = rows[i][0];
            var right = rows[i][^1];
            float mid = (left.X + right.X) * 0.5f;
            Primitives.Box(m, f.At(mid, height + CAGE_ROD_RADIUS), f.Right * (Width(i) * 0.5f + CAGE_ROD_RADIUS), f.Up * CAGE_ROD_RADIUS, f.Tangent * CAGE_ROD_RADIUS, WHITE_UV);
            foreach (var rim in new[] { left, right })
            {
                float h = (height - rim.Y) * 0.5f;
                Primitives.Box(m, f.At(rim.X, rim.Y + h), f.Right * CAGE_ROD_RADIUS, f.Up * (h + CAGE_ROD_RADIUS), f.Tangent * CAGE_ROD_RADIUS, WHITE_UV);
            }
        }
    }

    static void PipeRender(MeshData m, PathFrame[] frames, Vector2[][] rows)
    {
        int cols = rows[0].Length, n = frames.Length;
        int inner = m.Positions.Count;
        var normals = new Vector2[n][];
        for (int i = 0; i < n; i++)
        {
            normals[i] = InwardNormals(rows[i]);
            for (int j = 0; j < cols; j++) m.Add(frames[i].At(rows[i][j].X, rows[i][j].Y), Lift(frames[i], normals[i][j]), PALETTE_UV);
        }
        m.Grid(inner, n, cols);
        int outer = m.Positions.Count;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < cols; j++)
            {
                var p = rows[i][j] - normals[i][j] * WALL;
                m.Add(frames[i].At(p.X, p.Y), -Lift(frames[i], normals[i][j]), PALETTE_UV);
            }
        m.Grid(outer, n, cols);
        // Rims along both edges and rings at both ends join the inner and the outer wall.
        foreach (int j in new[] { 0, cols - 1 })
        {
            int start = m.Positions.Count;
            for (int i = 0; i < n; i++)
            {
                var edge = rows[i][j] - rows[i][j == 0 ? 1 : cols - 2];
                var rimN = edge.LengthSquared() > 1e-10f ? Lift(frames[i], Vector2.Normalize(edge)) : frames[i].Up;
                m.Add(m.Positions[inner + i * cols + j], rimN, PALETTE_UV);
                m.Add(m.Positions[outer + i * cols + j], rimN, PALETTE_UV);
            }
            m.Grid(start, n, 2);
        }
        foreach (int i in new[] { 0, n - 1 })
        {
            var endN = i == 0 ? -frames[i].Tangent : frames[i].Tangent;
            int start = m.Positions.Count;
            for (int j = 0; j < cols; j++)
            {
                m.Add(m.Positions[inner + i * cols + j], endN, PALETTE_UV);
                m.Add(m.Positions[outer + i * cols + j], endN, PALETTE_UV);
            }
            for (int j = 0; j + 1 < cols; j++)
                m.Quad(start + 2 * j, start + 2 * j + 1, start + 2 * j + 3, start + 2 * j + 2, endN);
        }
    }

    const float ROD_LATERAL = 0.12f, ROD_RADIUS = 0.03f;
    static readonly float rodHeight = -(DOT_DEPTH + MathF.Sqrt((MARBLE_RADIUS + ROD_RADIUS) * (MARBLE_RADIUS + ROD_RADIUS) - ROD_LATERAL * ROD_LATERAL));

    static void RailRender(MeshData m, BlockShape s, PathFrame[] frames)
    {
        foreach (var lane in s.Lanes(0.5f))
            foreach (var side in new[] { -ROD_LATERAL, ROD_LATERAL })
                Primitives.Tube(m, frames.Select(f => f.At(lane + side, rodHeight)).ToArray(), ROD_RADIUS, 6, PALETTE_UV);
        for (int i = 0; i < frames.Length; i += 2)
        {
            var f = frames[i];
            foreach (var lane in s.Lanes(i / (float)(frames.Length - 1)))
                Primitives.Box(m, f.At(lane, rodHeight - ROD_RADIUS - 0.03f), f.Right * 0.2f, f.Up * 0.025f, f.Tangent * 0.04f, WHITE_UV);
        }
    }

    static void EntryCaps(MeshData m, BlockShape s, PathFrame f, Vector2[] row, bool doubleSided)
    {
        var lanes = s.Lanes(0);
        int per = row.Length / lanes.Length;
        for (int k = 0; k < lanes.Length; k++)
        {
            int centre = m.Add(f.At(lanes[k], 0.05f), f.Tangent, PALETTE_UV);
            int first = m.Positions.Count;
            for (int j = 0; j < per; j++) m.Add(f.At(row[k * per + j].X, row[k * per + j].Y), f.Tangent, PALETTE_UV);
            for (int j = 0; j + 1 < per; j++)
            {
                m.Triangle(centre, first + j, first + j + 1, f.Tangent);
                if (doubleSided) m.Triangle(centre, first + j + 1, first + j, -f.Tangent);
            }
        }
        if (!s.Lid) return;
        // under a lid the entry is closed up to it, from the cap's centre: a marble thrown back up the track stays in
        Vector2 left = row[0], right = row[^1];
        int c0 = m.Add(f.At(lanes[0], 0.05f), f.Tangent, PALETTE_UV);
        int l = m.Add(f.At(left.X, left.Y), f.Tangent, PALETTE_UV), r = m.Add(f.At(right.X, right.Y), f.Tangent, PALETTE_UV);
        int rt = m.Add(f.At(right.X, s.LidHeight), f.Tangent, PALETTE_UV), lt = m.Add(f.At(left.X, s.LidHeight), f.Tangent, PALETTE_UV);
        m.Triangle(c0, l, r, f.Tangent);
        m.Quad(l, r, rt, lt, f.Tangent);
        if (!doubleSided) return;
        m.Triangle(c0, r, l, -f.Tangent);
        m.Quad(l, lt, rt, r, -f.Tangent);
    }

    /// <summary>The finish basket's sphere, in the block's own frame.</summary>
    public static readonly Vector3 BasketCentre = new(0, -0.5f, -1.4f);
    public const float BASKET_RADIUS = 1.3f;

    const int BASKET_RINGS = 16, BASKET_SIDES = 32;
    static Vector3 BasketEntry => Vector3.Normalize(new Vector3(0, -DOT_DEPTH, 0) - BasketCentre);

    /// <summary>Rings of strips, counted from the lowest point, that make the basket's bottom: it opens to let the marbles out.</summary>
    public const int BASKET_BOTTOM_RINGS = 5;

    /// <summary>The basket's bottom as drawn: its strips inside and out and the lower ends of the ribs.</summary>
    public static MeshData BasketBottomRender()
    {
        var m = new MeshData();
        Basket(m, inner: true, outer: true, bottom: true);
        BasketRims(m, bottom: true);
        return m;
    }

    /// <summary>The basket's bottom as the marble touches it: the inner sphere's lowest rings.</summary>
    public static MeshData BasketBottomCollision()
    {
        var m = new MeshData();
        Basket(m, inner: true, outer: false, bottom: true);
        return m;
    }

    /// <summary>
    /// A round basket below the entry with an opening towards the entry and one at the top, either without its bottom
    /// rings or those alone. Drawn, its strips are woven in two shades of wicker; its collision surface is the inner
    /// sphere alone.
    /// </summary>
    static void Basket(MeshData m, bool inner, bool outer, bool bottom)
    {
        var entryDir = BasketEntry;
        const int rings = BASKET_RINGS, sides = BASKET_SIDES;
        foreach (bool inside in new[] { true, false })
        {
            if (inside ? !inner : !outer) continue;
            float r = inside ? BASKET_RADIUS : BASKET_RADIUS + WALL;
            for (int i = bottom ? 0 : BASKET_BOTTOM_RINGS; i < (bottom ? BASKET_BOTTOM_RINGS : rings); i++)
                for (int j = 0; j < sides; j++)
                {
                    var mid = Dir(i + 0.5f, j + 0.5f);
                    if (mid.Y > MathF.Cos(50f * MathF.PI / 180f) || Vector3.Dot(mid, entryDir) > MathF.Cos(38f * MathF.PI / 180f)) continue;
                    var corners = new[] { Dir(i, j), Dir(i + 1, j), Dir(i + 1, j + 1), Dir(i, j + 1) };
                    int first = m.Positions.Count;
                    // over and under: each ring of strips changes shade every two sides, shifted one ring to the next
                    var uv = (i + j / 2) % 2 == 0 ? BROWN_UV : CREAM_UV;
                    foreach (var d in corners) m.Add(BasketCentre + d * r, inside ? -d : d, uv);
                    m.Quad(first, first + 1, first + 2, first + 3, inside ? -mid : mid);
                }
        }

    }

    static Vector3 Dir(float ring, float side)
    {
        float polar = MathF.PI * ring / BASKET_RINGS;
        float az = MathF.PI * 2f * side / BASKET_SIDES;
        return new Vector3(MathF.Sin(polar) * MathF.Cos(az), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
    }

    /// <summary>
    /// A thick rim round the basket's top opening, a hoop round its entry and ribs from the rim to the bottom; with
    /// <paramref name="bottom"/> only the ribs' lower ends, across the bottom rings.
    /// </summary>
    static void BasketRims(MeshData m, bool bottom)
    {
        float r = BASKET_RADIUS + WALL;
        // the top opening's edge lies on ring 12 (the strips kept end 45 degrees from the top)
        var top = Enumerable.Range(0, BASKET_SIDES + 1).Select(j => BasketCentre + Dir(12, j) * r).ToList();
        if (!bottom) Primitives.Tube(m, top, 0.09f, 8, BROWN_UV);
        var entry = BasketEntry;
        var u = Primitives.AnyPerpendicular(entry);
        var v = Vector3.Cross(entry, u);
        float cone = 40f * MathF.PI / 180f;
        var hoop = Enumerable.Range(0, 25).Select(k =>
        {
            float a = MathF.PI * 2f * k / 24;
            return BasketCentre + (entry * MathF.Cos(cone) + (u * MathF.Cos(a) + v * MathF.Sin(a)) * MathF.Sin(cone)) * r;
        }).ToList();
        if (!bottom) Primitives.Tube(m, hoop, 0.06f, 6, BROWN_UV);
        for (int j = 0; j < BASKET_SIDES; j += 4)
        {
            var rib = Enumerable.Range(1, 12).Select(i => BasketCentre + Dir(i, j) * (r + 0.02f)).ToList();
            if (rib.Any(p => Vector3.Dot(Vector3.Normalize(p - BasketCentre), entry) > MathF.Cos(cone))) continue;
            // the bottom's ends run from ring 1 to the edge of the bottom, the rest on from there
            int split = BASKET_BOTTOM_RINGS - 1;
            Primitives.Tube(m, bottom ? rib.Take(split + 1).ToList() : rib.Skip(split).ToList(), 0.035f, 5, BROWN_UV);
        }
    }

    static void FinishArch(MeshData m, PathFrame f)
    {
        foreach (var side in new[] { -0.55f, 0.55f })
            Primitives.Box(m, f.At(side, 0.25f), f.Right * 0.05f, f.Up * 0.65f, f.Tangent * 0.05f, WHITE_UV);
        for (int i = 0; i < 8; i++)
            for (int row = 0; row < 2; row++)
            {
                float lateral = -0.525f + 0.15f * i;
                var uv = (i + row) % 2 == 0 ? BLACK_UV : WHITE_UV;
                Primitives.Box(m, f.At(lateral, 0.86f + 0.15f * row), f.Right * 0.075f, f.Up * 0.075f, f.Tangent * 0.06f, uv);
            }
    }

    /// <summary>Guide dots lane by lane: the centre of a marble resting on each lane, at most half a unit apart.</summary>
    public static Vector3[] Dots(BlockShape s)
    {
        if (s.Style == ShapeStyle.Basket) return Array.Empty<Vector3>();
        var dots = new List<Vector3>();
        int lanes = s.LaneCount;
        for (int k = 0; k < lanes; k++)
        {
            float len = 0;
            var prev = LanePoint(s, k, 0);
            for (int i = 1; i <= 64; i++) { var p = LanePoint(s, k, i / 64f); len += Vector3.Distance(prev, p); prev = p; }
            int count = Math.Max(2, (int)MathF.Ceiling(len / DOT_SPACING) + 1);
            for (int i = 0; i < count; i++) dots.Add(LanePoint(s, k, i / (float)(count - 1)));
        }
        return dots.ToArray();
    }

    static Vector3 LanePoint(BlockShape s, int lane, float t) => s.Path(t).At(s.Lanes(t)[lane], -DOT_DEPTH);
}
