using System.Numerics;
using static Rolvex.KitConstants;

namespace Rolvex;

/// <summary>
/// The parts of the menu elevator round its winding pipe: the spiral (a rod with a screw thread, about its own
/// y axis), the round base under it and the posts that hold the pipe. Built once on first use.
/// </summary>
public static class MenuElevatorMeshes
{
    /// <summary>Where the spiral's axis stands in the block: the centre of the pipe's turn.</summary>
    public static Vector3 Axis => new(ShapeCatalogue.MENU_ELEVATOR_RADIUS, 0, 0);
    /// <summary>Heights of the spiral's foot and top about the block's entry.</summary>
    public const float FOOT = -0.55f, TOP = ShapeCatalogue.MENU_ELEVATOR_RISE + 0.9f;

    [Engine.ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Engine.Mesh spiral, baseDisc, posts;

    /// <summary>The turning spiral: a rod with a thread of four turns wound round it.</summary>
    public static Engine.Mesh Spiral => spiral ??= Make("menu_elevator_spiral", m =>
    {
        Primitives.Tube(m, new[] { new Vector3(0, FOOT, 0), new Vector3(0, TOP, 0) }, 0.14f, 12, PALETTE_UV);
        const int turns = 4, samples = 96;
        var thread = new List<Vector3>();
        for (int i = 0; i <= samples; i++)
        {
            float u = i / (float)samples, a = 2f * MathF.PI * turns * u;
            thread.Add(new Vector3(0.42f * MathF.Cos(a), FOOT + 0.2f + (TOP - FOOT - 0.4f) * u, 0.42f * MathF.Sin(a)));
        }
        Primitives.Tube(m, thread, 0.07f, 8, PALETTE_UV);
        Primitives.Sphere(m, new Vector3(0, TOP, 0), 0.2f, 8, PALETTE_UV);
    });

    /// <summary>The round base the spiral stands on.</summary>
    public static Engine.Mesh Base => baseDisc ??= Make("menu_elevator_base", m =>
        Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, FOOT), new Vector2(1.55f, FOOT), new Vector2(1.55f, FOOT - 0.12f), new Vector2(0.001f, FOOT - 0.12f) }, 28, PALETTE_UV));

    /// <summary>Posts from the base up under the winding pipe, a quarter turn apart, in the block's frame.</summary>
    public static Engine.Mesh Posts => posts ??= Make("menu_elevator_posts", m =>
    {
        foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
        {
            var f = ShapeCatalogue.ElevatorPath(t);
            var under = f.Origin - new Vector3(0, PIPE_RADIUS + WALL, 0);
            Primitives.Tube(m, new[] { new Vector3(under.X, FOOT, under.Z), under }, 0.05f, 8, PALETTE_UV);
        }
    });

    static Engine.Mesh Make(string name, Action<MeshData> build)
    {
        var d = new MeshData();
        build(d);
        return d.ToMesh(name);
    }
}
