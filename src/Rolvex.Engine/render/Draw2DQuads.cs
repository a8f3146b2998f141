using System.Numerics;

namespace Rolvex.Engine;

/// <summary>A triangle's corners with their texel coordinates.</summary>
internal readonly record struct Draw2DTriangle(Vector2 A, Vector2 UA, Vector2 B, Vector2 UB, Vector2 C, Vector2 UC);

/// <summary>Four corners (with their texel coordinates) that the batch draws as the triangles (0, 1, 2) and (0, 2, 3).</summary>
internal readonly record struct Draw2DQuad(Vector2 P0, Vector2 U0, Vector2 P1, Vector2 U1, Vector2 P2, Vector2 U2, Vector2 P3, Vector2 U3)
{
    /// <summary>A lone triangle: its last corner repeated (the second triangle covers nothing).</summary>
    public static Draw2DQuad Of(in Draw2DTriangle t) => new(t.A, t.UA, t.B, t.UB, t.C, t.UC, t.C, t.UC);

    /// <summary>
    /// Two triangles drawn one after the other as one quad of exactly those two triangles, in the same order: possible
    /// when they share their first corner and one more (as the triangles of a fan or of a split quad do).
    /// </summary>
    public static bool TryJoin(in Draw2DTriangle t, in Draw2DTriangle n, out Draw2DQuad quad)
    {
        quad = default;
        if (n.A != t.A || n.UA != t.UA) return false;
        // t = (a, x, s) or (a, s, x); n = (a, s, y) or (a, y, s): the quad (a, x, s, y)
        Vector2 x, ux, s, us, y, uy;
        if (t.C == n.B && t.UC == n.UB) (x, ux, s, us, y, uy) = (t.B, t.UB, t.C, t.UC, n.C, n.UC);
        else if (t.B == n.C && t.UB == n.UC) (x, ux, s, us, y, uy) = (t.C, t.UC, t.B, t.UB, n.B, n.UB);
        else if (t.C == n.C && t.UC == n.UC) (x, ux, s, us, y, uy) = (t.B, t.UB, t.C, t.UC, n.B, n.UB);
        else if (t.B == n.B && t.UB == n.UB) (x, ux, s, us, y, uy) = (t.C, t.UC, t.B, t.UB, n.C, n.UC);
        else return false;
        quad = new Draw2DQuad(t.A, t.UA, x, ux, s, us, y, uy);
        return true;
    }
}
