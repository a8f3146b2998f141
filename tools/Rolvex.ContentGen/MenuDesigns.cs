using static Rolvex.Segment.SegmentType;

namespace Rolvex.ContentGen;

/// <summary>
/// The segments of the menu tower. Each is one floor: the left face holds the station, then the track winds
/// down round the other three faces through the corner elbows and comes back above the next floor's station.
/// The tower's faces are 12 units wide about its axis (the first segment is placed at (-6, 0, 4)).
/// </summary>
public static class MenuDesigns
{
    public const string START = "1000", CANNON = "2000";

    /// <summary>Every menu segment id of the built-in menu signatures but the start and the cannon.</summary>
    public static readonly string[] Floors =
    {
        "1002", "1010", "1013", "1016", "1017", "1019", "1020", "1021", "1022", "1024", "1026", "1028",
        "1029", "1030", "1031", "1032", "1033", "1035", "1036", "1037", "1038", "1039", "1040",
    };

    /// <summary>
    /// Floors whose station is reached through a power-up box: on every episode's tower the first two of them in
    /// the marble's way hand out that episode's two power-ups.
    /// </summary>
    public static readonly string[] PowerupBoxFloors = { "1013", "1030", "1035" };

    /// <summary>The pieces of an 8-unit face between two elbows.</summary>
    static readonly string[] Faces = { "L", "S S", "R S", "S R" };

    public static bool IsMenu(SegmentDesign d) => d.Type is MENU or MENUSTART;

    public static string TypeOf(string token) => token switch
    {
        "MSTART" => ShapeCatalogue.MENU_STRAIGHT_START,
        "MS" => ShapeCatalogue.MENU_STATION,
        "CANNON" => ShapeCatalogue.MENU_SHUFFLER_CANNON,
        "E" => ShapeCatalogue.MENU_ELBOW,
        "LIFT" => ShapeCatalogue.MENU_ELEVATOR,
        "PB" => ShapeCatalogue.MENU_POWERUP_BOX,
        _ => null,
    };

    public static IEnumerable<SegmentDesign> All()
    {
        // the marble that starts at the tower's top rides the elevator up to the first station
        yield return new SegmentDesign(START, MENUSTART, 1, "MSTART LIFT MS " + Round(START));
        foreach (var id in Floors) yield return new SegmentDesign(id, MENU, 1, (PowerupBoxFloors.Contains(id) ? "PB" : "S") + " MS " + Round(id));
        yield return new SegmentDesign(CANNON, MENU, 1, "S CANNON");
    }

    /// <summary>Down round the bottom, right and top faces, each face's pieces picked by the id.</summary>
    static string Round(string id)
    {
        int n = int.Parse(id);
        string Face(int k) => Faces[(n / (k + 1) + k) % Faces.Length];
        return $"E {Face(0)} E {Face(1)} E {Face(2)} E";
    }
}
