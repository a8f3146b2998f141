using static Rolvex.Block.BlockMinSpeed;

namespace Rolvex;

// The pieces of the menu tower: its start, its stations, the episode cannon and the elbows at the tower's corners.
public static partial class ShapeCatalogue
{
    public const string MENU_STRAIGHT_START = "MENU_STRAIGHT_START", MENU_STRAIGHT_START_INV = "MENU_STRAIGHT_START_INV";
    public const string MENU_STATION = "MENU_STATION", MENU_SHUFFLER_CANNON = "MENU_SHUFFLER_CANNON", MENU_ELBOW = "MENU_ELBOW";
    /// <summary>The lift at the tower's top: a pipe that winds once up round a turning spiral.</summary>
    public const string MENU_ELEVATOR = "MENU_ELEVATOR";

    /// <summary>Radius of the elevator's winding pipe about the spiral, and how far one turn lifts it.</summary>
    public const float MENU_ELEVATOR_RADIUS = 1f, MENU_ELEVATOR_RISE = 2f;
    public const string MENU_POWERUP_BOX = "MENU_POWERUP_BOX";
    /// <summary>The mode stations: marble selector, level number, massive race, tutorial.</summary>
    public static readonly string[] MODE_STATIONS = { "SHUFFLER_15", "SHUFFLER_16", "SHUFFLER_17", "SHUFFLER_18" };

    /// <summary>Radius of lane 0 in the tower's corner elbows.</summary>
    public const float MENU_ELBOW_RADIUS = 2f;

    static IEnumerable<BlockShape> MenuShapes()
    {
        var straight = LaneCurves.Straight(4, 1);
        yield return new BlockShape
        {
            TypeName = MENU_STRAIGHT_START, MeshBase = "menu_straight_start", Path = straight, ClosedEntry = true, Generic = false,
            Sound = "", Density = 1.5f,
        };
        // The start of a tower read from its bottom: the wall closes the exit side.
        yield return new BlockShape
        {
            TypeName = MENU_STRAIGHT_START_INV, MeshBase = "menu_straight_start_inv", Path = LaneCurves.Straight(4, 0), ClosedEntry = true,
            Generic = false, Sound = "", Density = 1.5f,
        };
        yield return new BlockShape { TypeName = MENU_STATION, MeshBase = "menu_station", Path = straight, Generic = false, Density = 1.5f };
        yield return new BlockShape { TypeName = MENU_POWERUP_BOX, MeshBase = "menu_powerup_box", Path = straight, Generic = false, Density = 1.5f };
        foreach (var mode in MODE_STATIONS)
            yield return new BlockShape { TypeName = mode, MeshBase = mode.ToLowerInvariant(), Path = straight, Generic = false, Density = 1.5f };
        yield return new BlockShape { TypeName = MENU_SHUFFLER_CANNON, MeshBase = "menu_shuffler_cannon", Path = straight, Generic = false, Density = 1.5f };
        yield return new BlockShape
        {
            TypeName = MENU_ELBOW, MeshBase = "menu_elbow", Path = LaneCurves.Quarter(false, MENU_ELBOW_RADIUS, 1), MinSpeed = MIN_SPEED_FLAT_PIPE, Density = 3f,
            Generic = false,
        };
        yield return new BlockShape
        {
            TypeName = MENU_ELEVATOR, MeshBase = "menu_elevator", Path = ElevatorPath, MinSpeed = MIN_SPEED_FLAT_PIPE, Density = 4f,
            Generic = false, Sound = "",
        };
    }

    /// <summary>
    /// One turn up and to the right round the spiral's axis at (radius, y, 0), leaving where it entered, one rise
    /// higher and heading -z again.
    /// </summary>
    public static PathFrame ElevatorPath(float t)
    {
        float r = MENU_ELEVATOR_RADIUS, arc = 2f * MathF.PI * r, a = 2f * MathF.PI * t;
        var p = new System.Numerics.Vector3(r - r * MathF.Cos(a), LaneCurves.Height(t, -MENU_ELEVATOR_RISE, arc), -r * MathF.Sin(a));
        var d = new System.Numerics.Vector3(r * MathF.Sin(a) * 2f * MathF.PI, LaneCurves.HeightSlope(t, -MENU_ELEVATOR_RISE, arc), -r * MathF.Cos(a) * 2f * MathF.PI);
        return PathFrame.Upright(p, d);
    }
}
