/*
 * Builds one mesh for each decoration type from simple solids and swept tubes, all in fixed
 * palette colours. Build walks the enum, lets Shape fill a fresh MeshData for the type, then
 * converts it to a mesh under the type's name. Circle supplies the centre lines of the ring
 * shapes. No state is kept between calls.
 */
using System.Numerics;
using Rolvex.Engine;
using static Rolvex.KitConstants;

namespace Rolvex;

/// <summary>The meshes of the decoration shapes, named like their <see cref="Decoration.DecoType"/>.</summary>
public static class DecorationMeshes
{
    /// <summary>
    /// Runs lazily: each mesh is made when the caller reaches it, and enumerating the result again
    /// makes new meshes.
    /// </summary>
    public static IEnumerable<(string name, Mesh mesh)> Build()
    {
        foreach (var type in Enum.GetValues<Decoration.DecoType>())
        {
            var m = new MeshData();
            Shape(m, type);
            yield return (type.ToString(), m.ToMesh(type.ToString()));
        }
    }

    /// <summary>
    /// A type without a case here adds nothing to m, so Build would still yield a mesh for it, but
    /// an empty one.
    /// </summary>
    static void Shape(MeshData m, Decoration.DecoType type)
    {
        switch (type)
        {
            case Decoration.DecoType.DECO_CONE_DOWN:
                Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, 0), new Vector2(0.5f, 1.2f), new Vector2(0.001f, 1.2f) }, 20, CREAM_UV);
                break;
            case Decoration.DecoType.DECO_CONE_UP:
                Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, 0), new Vector2(0.5f, 0), new Vector2(0.001f, 1.2f) }, 20, CREAM_UV);
                break;
            case Decoration.DecoType.DECO_DONUT:
                Primitives.Tube(m, Circle(0.6f, 1f, 32), 0.2f, 12, WHITE_UV);
                break;
            case Decoration.DecoType.DECO_HALF_DONUT:
                Primitives.Tube(m, Circle(0.6f, 0.5f, 16), 0.2f, 12, WHITE_UV);
                break;
            case Decoration.DecoType.DECO_SPHERE_BIG:
                Primitives.Sphere(m, Vector3.Zero, 0.8f, 12, CREAM_UV);
                break;
            case Decoration.DecoType.DECO_SPHERE_MEDIUM:
                Primitives.Sphere(m, Vector3.Zero, 0.5f, 10, WHITE_UV);
                break;
            case Decoration.DecoType.DECO_SPHERE_SMALL:
                Primitives.Sphere(m, Vector3.Zero, 0.3f, 8, BROWN_UV);
                break;
            case Decoration.DecoType.DECO_DIAMOND:
                Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, -0.6f), new Vector2(0.45f, 0.1f), new Vector2(0.3f, 0.35f), new Vector2(0.001f, 0.35f) }, 8, WHITE_UV);
                break;
            case Decoration.DecoType.DECO_FOOTBALL:
                // The scale stretches the ball along x only: half length 0.5 × 1.5 = 0.75, against
                // 0.5 across.
                Primitives.Sphere(m, Vector3.Zero, 0.5f, 10, BROWN_UV, new Vector3(1.5f, 1f, 1f));
                break;
            case Decoration.DecoType.DECO_GEAR:
                Primitives.Tube(m, Circle(0.55f, 1f, 36), 0.12f, 8, CREAM_UV);
                for (int i = 0; i < 12; i++)
                {
                    float a = MathF.PI * 2f * i / 12;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var side = new Vector3(-d.Z, 0, d.X);
                    // The box takes half extents, so a tooth reaches from 0.63 to 0.87 along d.
                    // The rim's outer edge is at 0.55 + 0.12 = 0.67, so the teeth sink 0.04 into
                    // it and leave no gap.
                    Primitives.Box(m, d * 0.75f, d * 0.12f, Vector3.UnitY * 0.1f, side * 0.07f, CREAM_UV);
                }
                break;
            case Decoration.DecoType.DECO_HELIX:
                // 96 steps of π/16 make 6π, three turns, rising 96 × 0.025 = 2.4, or 0.8 a turn.
                Primitives.Tube(m, Enumerable.Range(0, 97).Select(i => { float a = i * MathF.PI / 16; return new Vector3(0.4f * MathF.Cos(a), i * 0.025f, 0.4f * MathF.Sin(a)); }).ToList(), 0.08f, 8, WHITE_UV);
                break;
            case Decoration.DecoType.DECO_KNOT:
                Primitives.Tube(m, Enumerable.Range(0, 121).Select(i =>
                {
                    float a = i * MathF.PI * 2f / 120;
                    // A trefoil knot; i = 120 gives a = 2π, which lands on the first point again
                    // and closes the curve.
                    return 0.25f * new Vector3(MathF.Sin(a) + 2 * MathF.Sin(2 * a), MathF.Cos(a) - 2 * MathF.Cos(2 * a), -MathF.Sin(3 * a));
                }).ToList(), 0.09f, 8, CREAM_UV);
                break;
        }
    }

    /// <summary>
    /// Returns steps + 1 points, both ends included: a full turn repeats its first point to close
    /// the ring, and half a turn ends at -radius on x. Steps must be above 0, as 0 / 0 would give a
    /// NaN point.
    /// </summary>
    static List<Vector3> Circle(float radius, float turns, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => { float a = MathF.PI * 2f * turns * i / steps; return new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)); }).ToList();
}
