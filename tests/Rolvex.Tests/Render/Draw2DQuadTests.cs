/*
 * Checks when two triangles can be passed on as one quad, and that the quad draws exactly those
 * two. The pairs come from two tables, one that TryJoin must accept and one that it must refuse,
 * and a joined quad is taken apart again the way it is drawn to compare corners. A last test
 * covers a triangle with no partner.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Render;

public class Draw2DQuadTests
{
    /// <summary>
    /// Texels are half the position, so a corner shared by two triangles has the same texel in both
    /// unless a case changes it.
    /// </summary>
    static Draw2DTriangle Tri(Vector2 a, Vector2 b, Vector2 c) => new(a, a * 0.5f, b, b * 0.5f, c, c * 0.5f);

    /// <summary>The corners of a triangle with their texel coordinates, in any order.</summary>
    static HashSet<(Vector2, Vector2)> Corners(Draw2DTriangle t) => [(t.A, t.UA), (t.B, t.UB), (t.C, t.UC)];

    static readonly Vector2 Centre = new(50, 50), P0 = new(80, 50), P1 = new(71, 71), P2 = new(50, 80);
    static readonly Vector2 TL = new(0, 0), TR = new(40, 0), BR = new(40, 30), BL = new(0, 30);

    static readonly (string Name, Draw2DTriangle First, Draw2DTriangle Second)[] Joinable =
    [
        // the corner fans of rounded images, in either winding, and the two halves of a turned quad
        ("fan", Tri(Centre, P1, P0), Tri(Centre, P2, P1)),
        ("fan, turned the other way", Tri(Centre, P0, P1), Tri(Centre, P1, P2)),
        ("fan, windings mixed", Tri(Centre, P1, P0), Tri(Centre, P1, P2)),
        ("fan, windings mixed the other way", Tri(Centre, P0, P1), Tri(Centre, P2, P1)),
        ("split quad", Tri(TL, BR, TR), Tri(TL, BL, BR)),
    ];

    [Fact]
    public void Two_triangles_sharing_an_edge_from_the_first_corner_become_a_quad_of_exactly_them()
    {
        foreach (var (name, first, second) in Joinable)
        {
            Assert.True(Draw2DQuad.TryJoin(first, second, out var q), name);
            // the batch draws a quad as (0, 1, 2) then (0, 2, 3): the same triangles in the same order
            var drawnFirst = new Draw2DTriangle(q.P0, q.U0, q.P1, q.U1, q.P2, q.U2);
            // Corner sets ignore winding and starting corner, but a pair taken in swapped order
            // would fail, as each half is compared with its own triangle.
            var drawnSecond = new Draw2DTriangle(q.P0, q.U0, q.P2, q.U2, q.P3, q.U3);
            Assert.True(Corners(first).SetEquals(Corners(drawnFirst)), name + ": first triangle");
            Assert.True(Corners(second).SetEquals(Corners(drawnSecond)), name + ": second triangle");
        }
    }

    /// <summary>
    /// Each pair lacks something a join needs: in the first, the edge from P0 to P1 is shared, but
    /// the second triangle starts at P0 instead of Centre.
    /// </summary>
    static readonly (string Name, Draw2DTriangle First, Draw2DTriangle Second)[] NotJoinable =
    [
        ("no shared first corner", Tri(Centre, P1, P0), Tri(P0, P2, P1)),
        ("only the first corner shared", Tri(Centre, P1, P0), Tri(Centre, P2, TR)),
        ("the shared corner with other texels", Tri(Centre, P1, P0), Tri(Centre, P2, P1) with { UC = Vector2.One }),
        ("first corner's texel differs", Tri(Centre, P1, P0), Tri(Centre, P2, P1) with { UA = Vector2.One }),
    ];

    [Fact]
    public void Triangles_that_do_not_share_such_an_edge_stay_apart()
    {
        foreach (var (name, first, second) in NotJoinable)
            Assert.False(Draw2DQuad.TryJoin(first, second, out _), name);
    }

    [Fact]
    public void A_lone_triangle_repeats_its_last_corner()
    {
        var t = Tri(Centre, P1, P0);
        var q = Draw2DQuad.Of(t);
        // With C twice, the quad's second half (0, 2, 3) is A, C, C, which has no area and draws
        // nothing.
        Assert.Equal((t.A, t.B, t.C, t.C), (q.P0, q.P1, q.P2, q.P3));
        Assert.Equal((t.UA, t.UB, t.UC, t.UC), (q.U0, q.U1, q.U2, q.U3));
    }
}
