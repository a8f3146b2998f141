/*
 * Describes the kit's blocks as BlockShape objects, each with a type name, a mesh name, a path and
 * the settings that go with them. Build yields them group by group, with Pipe, Junction and
 * BoxSwitch as helpers and MenuShapes supplying the menu tower. All runs Build on its first read
 * and keeps the list, and Find searches that list by type name. Callers share the same shape
 * objects, so a change to one would show everywhere.
 */
using System.Numerics;
using static Rolvex.Block.BlockMinSpeed;

namespace Rolvex;

/// <summary>Every block type of the kit with its shape.</summary>
public static partial class ShapeCatalogue
{
    /// <summary>
    /// Eases from 0 to 1 with no slope at either end, so a junction's lanes leave and arrive
    /// parallel to the path; 0.25 gives 0.15625.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>
    /// Lane positions one unit apart from 0; width 3 gives 0, 1, 2.
    /// </summary>
    static float[] Lanes(int width) => Enumerable.Range(0, width).Select(k => (float)k).ToArray();

    static string LaneSuffix(int width) => width == 1 ? "" : $"_{width}LANES";

    /// <summary>
    /// Width is written into both names, in capitals for the type and small letters for the mesh:
    /// PIPE_RAMP at width 2 becomes PIPE_RAMP_2LANES and pipe_ramp_2lanes. The lanes ignore the
    /// place along the path, so they stay parallel.
    /// </summary>
    static BlockShape Pipe(string name, string mesh, int width, Func<float, PathFrame> path, Block.BlockMinSpeed speed, string sound = "ball_roll_long", float density = 1.5f) => new()
    {
        Lid = true,
        Density = density,
        TypeName = name + LaneSuffix(width),
        MeshBase = mesh + (width == 1 ? "" : $"_{width}lanes"),
        Path = path,
        Lanes = _ => Lanes(width),
        MinSpeed = speed,
        Sound = sound,
    };

    /// <summary>
    /// An iterator: nothing here runs until the result is enumerated, which All does with ToList.
    /// </summary>
    static IEnumerable<BlockShape> Build()
    {
        for (int w = 1; w <= 3; w++)
        {
            yield return Pipe("PIPE_STRAIGHT", "pipe_straight", w, LaneCurves.Straight(4, 1), MIN_SPEED_FLAT_PIPE);
            yield return Pipe("PIPE_LONG", "pipe_long", w, LaneCurves.Straight(8, 2), MIN_SPEED_FLAT_PIPE);
            yield return Pipe("PIPE_RAMP", "pipe_ramp", w, LaneCurves.Straight(4, 2), MIN_SPEED_RAMP_PIPE);
            yield return Pipe("PIPE_STEEP", "pipe_steep", w, LaneCurves.Straight(4, 3), MIN_SPEED_RAMP_PIPE);
            yield return Pipe("PIPE_DROP", "pipe_drop", w, LaneCurves.Straight(2, 1), MIN_SPEED_RAMP_PIPE, "ball_roll_short");
            yield return Pipe("PIPE_CURVE_L", "pipe_curve_l", w, LaneCurves.Quarter(true, 2, 1, w), MIN_SPEED_FLAT_PIPE, density: 3f);
            // Lane 0 of the right curve moves outwards with the width, to radius 2, 3 and 4,
            // whereas the left curve keeps radius 2 for it at each width.
            yield return Pipe("PIPE_CURVE_R", "pipe_curve_r", w, LaneCurves.Quarter(false, w + 1, 1, w), MIN_SPEED_FLAT_PIPE, density: 3f);
            var start = Pipe("START_END", "start_end", w, LaneCurves.Straight(4, 1), MIN_SPEED_RAMP_PIPE, "");
            // Pipe would put the width last, as in START_END_2LANES, but the type name carries it
            // in the middle: START_2LANES_END. The mesh name keeps it at the end.
            start.TypeName = w == 1 ? "START_END" : $"START_{w}LANES_END";
            start.ClosedEntry = true;
            start.Generic = false;
            yield return start;
        }
        // The rails come in one width only. Their density is picked from the type name, so a new
        // curved rail needs CURVE in its name to get 3 rather than 1.5.
        foreach (var (name, mesh, path, speed) in new[]
        {
            ("RAIL_STRAIGHT", "riel_rail_straight", LaneCurves.Straight(4, 1), MIN_SPEED_FLAT_RAIL),
            ("RAIL_RAMP", "riel_rail_ramp", LaneCurves.Straight(4, 2), MIN_SPEED_RAMP_RAIL),
            ("RAIL_CURVE_L", "riel_rail_curve_l", LaneCurves.Quarter(true, 2, 1), MIN_SPEED_FLAT_RAIL),
            ("RAIL_CURVE_R", "riel_rail_curve_r", LaneCurves.Quarter(false, 2, 1), MIN_SPEED_FLAT_RAIL),
        })
            yield return new BlockShape { TypeName = name, MeshBase = mesh, Path = path, MinSpeed = speed, Style = ShapeStyle.Rail, Sound = "ball_roll_short", Density = name.Contains("CURVE") ? 3f : 1.5f, Lid = true };

        // One path shared by the junctions, the finish pieces and the basket; the local function
        // Junction captures it.
        var straight = LaneCurves.Straight(4, 1);
        // The second lane starts on top of the first and moves one unit aside: the pair is 0, 0 at
        // the entry, 0, 0.5 halfway and 0, 1 at the exit.
        yield return Junction("JUNCTION_1TO2", "junction_1to2", t => new[] { 0f, Smooth(t) }, ShapeStyle.Pipe);
        // The outer lanes part to both sides of the middle one, ending at -1, 0 and 1.
        yield return Junction("JUNCTION_1TO3", "junction_1to3", t => new[] { -Smooth(t), 0f, Smooth(t) }, ShapeStyle.Pipe);
        yield return Junction("JUNCTION_2TO1", "junction_2to1", t => new[] { 0f, 1 - Smooth(t) }, ShapeStyle.Pipe);
        // The entry lanes 0, 1 and 2 all close in on the middle lane at 1. The three-lane funnel
        // below uses the same curve.
        yield return Junction("JUNCTION_3TO1", "junction_3to1", t => new[] { Smooth(t), 1f, 2 - Smooth(t) }, ShapeStyle.Pipe);
        yield return Junction("TANK_FUNNEL_2TO1", "tank_funnel_2to1", t => new[] { 0f, 1 - Smooth(t) }, ShapeStyle.Tray);
        yield return Junction("TANK_FUNNEL_3TO1", "tank_funnel_3to1", t => new[] { Smooth(t), 1f, 2 - Smooth(t) }, ShapeStyle.Tray);
        // Nothing merges here: the three lanes keep their places from end to end.
        var wide = Junction("TANK_WIDE_3LANES", "tank_wide_3lanes", _ => new[] { 0f, 1f, 2f }, ShapeStyle.Tray);
        yield return wide;

        yield return new BlockShape
        {
            TypeName = "SUPER_LOOP", MeshBase = "pipe_superLoop", Path = LaneCurves.Loop(1.25f, 1f),
            MinSpeed = MIN_SPEED_SUPER_LOOP, Density = 4f, Lid = true, LidHeight = PieceMeshes.LOW_LID_HEIGHT,
        };
        yield return new BlockShape { TypeName = "FINISH_LINE", MeshBase = "finish_line", Path = straight, FinishArch = true, MinSpeed = MIN_SPEED_FLAT_PIPE, Density = 1.5f };
        yield return new BlockShape { TypeName = "FINISH_LINE_MASSIVE", MeshBase = "finish_line_massive", Path = straight, FinishArch = true, MinSpeed = MIN_SPEED_FLAT_PIPE, Density = 1.5f, Generic = false };
        foreach (var m in MenuShapes()) yield return m;
        yield return new BlockShape { TypeName = "FINISH_BASKET", MeshBase = "finish_basket", Path = straight, Style = ShapeStyle.Basket, MinSpeed = MIN_SPEED_TANK, Sound = "" };

        yield return BoxSwitch();
        // The box switch is left out because it has just been yielded with its own housing and
        // exits; a second entry of that name would never be reached through Find.
        foreach (var name in ObstacleKinds.All.Where(n => n != ObstacleKinds.BOX_SWITCH).Append(ObstacleKinds.TIME_TRIAL_CHECKPOINT))
        {
            var o = Pipe(name, name.ToLowerInvariant(), 1, LaneCurves.Straight(4, 1), MIN_SPEED_FLAT_PIPE);
            o.Generic = false;
            // closed above like the plain pipes: the obstacles' parts stay under the guard, and a marble they knock
            // comes down in the lane again
            o.Lid = true;
            yield return o;
        }

        foreach (var name in ObstacleKinds.ThreeLanes)
        {
            var o = Pipe(name, name.ToLowerInvariant(), 3, LaneCurves.Straight(4, 1), MIN_SPEED_FLAT_PIPE);
            // Takes off the _3LANES that Pipe appended, so the type is found under its bare
            // obstacle name. The mesh name keeps its _3lanes ending.
            o.TypeName = name;
            o.Generic = false;
            yield return o;
        }

        // Trays take the tank's minimum speed and other styles that of a flat pipe. The lanes
        // function receives the place along the path, from 0 at the entry to 1 at the exit.
        BlockShape Junction(string name, string mesh, Func<float, float[]> lanes, ShapeStyle style) => new()
        {
            TypeName = name, MeshBase = mesh, Path = straight, Lanes = lanes, Style = style, Density = 4f, Lid = true,
            MinSpeed = style == ShapeStyle.Tray ? MIN_SPEED_TANK : MIN_SPEED_FLAT_PIPE,
        };
    }

    /// <summary>
    /// The box switch: a housing the marble rolls into along the block's left axis, with three exits one unit down
    /// at its far end: towards the block's forward axis, straight on and against the forward axis, in exit order.
    /// </summary>
    static BlockShape BoxSwitch() => new()
    {
        TypeName = ObstacleKinds.BOX_SWITCH, MeshBase = "box_switch", Generic = false, Housing = true, Density = 3f,
        MinSpeed = MIN_SPEED_FLAT_PIPE, Travel = -Vector3.UnitX,
        Path = t => PathFrame.Upright(new Vector3(-2f * t, -t, 0f), new Vector3(-2f, -1f, 0f)),
        Exits = new[] { new Vector3(-2, -1, 1), new Vector3(-2, -1, 0), new Vector3(-2, -1, -1) },
    };

    [Engine.ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static List<BlockShape> all;

    public static IReadOnlyList<BlockShape> All => all ??= Build().ToList();

    /// <summary>
    /// The match is exact, including case. An unknown name gives null, so callers must check.
    /// </summary>
    public static BlockShape Find(string typeName) => All.FirstOrDefault(s => s.TypeName == typeName);
}
