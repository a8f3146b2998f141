using static Rolvex.Segment.SegmentType;

namespace Rolvex.ContentGen;

/// <summary>The authored segments in compact form.</summary>
public static class Designs
{
    /// <summary>START ids of the start table by number of marbles (rows) and exit width (columns).</summary>
    public static readonly string[,] StartTable =
    {
        { "1", "59", "60" }, { "58", "57", "56" }, { "55", "54", "44" }, { "53", "52", "51" }, { "50", "49", "48" }, { "47", "46", "45" },
    };

    public static readonly string[] TutorialStarts = { "69", "77", "76", "90", "62" };

    /// <summary>END segments by width, and the massive race's own finish.</summary>
    public static readonly Dictionary<int, string> Ends = new() { [1] = "190", [2] = "191", [3] = "192" };
    public const string MassiveEnd = "136";

    public static IEnumerable<SegmentDesign> All()
    {
        for (int balls = 1; balls <= 6; balls++)
            for (int w = 1; w <= 3; w++)
                yield return new SegmentDesign(StartTable[balls - 1, w - 1], START, w, "START " + (balls <= 2 ? "S" : balls <= 4 ? "R" : "S R"));
        foreach (var id in TutorialStarts) yield return new SegmentDesign(id, START, 1, "START S");
        yield return new SegmentDesign(Ends[1], END, 1, "S FL FB");
        yield return new SegmentDesign(Ends[2], END, 2, "M2 FL FB");
        yield return new SegmentDesign(Ends[3], END, 3, "M3 FL FB");
        yield return new SegmentDesign(MassiveEnd, END, 1, "R FLM FB");
        foreach (var d in RaceSegments()) yield return d;
        foreach (var d in ObstacleSegments()) yield return d;
    }

    /// <summary>First id of the obstacle segments.</summary>
    public const int OBSTACLE_IDS = 300;

    /// <summary>
    /// One segment a kind, in the order the kinds join the races: the first ones from level 1, one more kind
    /// about every second level, all of them by level 40; a second variant of each kind with a curve after it.
    /// Their computer-action box sits behind the obstacle and never asks for a jump: an obstacle piece is open
    /// above, and a boosted or jumping marble is thrown off it.
    /// </summary>
    static IEnumerable<SegmentDesign> ObstacleSegments()
    {
        var types = new[] { SPEED, SHRINK, GHOST };
        var kinds = ObstacleKinds.All;
        for (int i = 0; i < kinds.Length; i++)
        {
            int from = 1 + i * 38 / kinds.Length;
            yield return new SegmentDesign((OBSTACLE_IDS + 2 * i).ToString(), types[i % 3], 1, "S " + kinds[i] + " S") { FromLevel = from, ActionPiece = 2 };
            yield return new SegmentDesign((OBSTACLE_IDS + 2 * i + 1).ToString(), types[(i + 1) % 3], 1, "R " + kinds[i] + " CL CR") { FromLevel = from + 1, ActionPiece = 2 };
        }
    }

    static IEnumerable<SegmentDesign> RaceSegments()
    {
        // Segments named by the tutorial and the massive race's signature, all one lane wide.
        yield return new("2", SPEED, 1, "S CL CR S") { Tutorial = 4 };
        yield return new("3", JUMP, 1, "R CR CL D");
        yield return new("14", SHRINK, 1, "S S R");
        yield return new("15", GHOST, 1, "CL S CR R");
        yield return new("21", SHRINK, 1, "R CL CR S") { Tutorial = 2 };
        yield return new("22", GHOST, 1, "S R S") { Tutorial = 3 };
        yield return new("26", SPEED, 1, "S CL CR") { Tutorial = 0 };
        yield return new("27", SPEED, 1, "R R S");
        yield return new("29", JUMP, 1, "D CR CL S");
        yield return new("38", SPEED, 1, "S CL CL CL CL S");
        yield return new("39", JUMP, 1, "R CR CR CR CR S");
        yield return new("70", JUMP, 1, "S S CL CR") { Tutorial = 1 };
        yield return new("91", SHRINK, 1, "L CL CR");
        yield return new("128", GHOST, 1, "T S CR CL");
        yield return new("129", SPEED, 1, "S CR S CL");
        yield return new("130", JUMP, 1, "R S S");
        yield return new("132", SHRINK, 1, "L R");
        yield return new("139", GHOST, 1, "S R CL CR");
        yield return new("141", SPEED, 1, "D D S");

        // The rest of the library: one-lane runs, lane changes, rails, tanks and loops.
        var types = new[] { SPEED, JUMP, SHRINK, GHOST };
        int n = 0;
        SegmentDesign Next(string id, int width, string pieces) => new(id, types[n++ % 4], width, pieces);
        string[] oneLane =
        {
            "S CL S CR", "R CR S CL S", "L S", "D S CL CR", "S D R", "CL CR CR CL", "T S S", "R CL CL CL CL",
            "S CR CR CR CR R", "L CR CL", "D R S", "S CL CR CR CL", "R D S", "CR S CL D",
        };
        string[] rails = { "RS RS S", "S RR S", "RR RS CL CR", "RS RR RS S" };
        string[] twoLane = { "J2 S M2", "J2 R CL CR M2", "J2 L M2", "J2 S CR CL F2", "J2 R S F2" };
        string[] twoStay = { "J2 S R", "J2 CL CR" };
        string[] twoRun = { "S R", "CL CR S", "L", "R CR CL" };
        string[] twoLeave = { "S M2", "R F2", "CL CR M2" };
        string[] threeLane = { "J3 " + ObstacleKinds.PISTON_LARGE + " M3", "J3 R CL CR F3", "J3 W F3", "J3 L M3", "J3 S W F3" };
        string[] threeStay = { "J3 S", "J3 R CL CR" };
        // a wide tank leaves only through a funnel: separate pipes after it leave holes between the lanes
        string[] threeRun = { "S R", "CL CR", "R S", "L" };
        string[] threeLeave = { "S M3", "W F3", "R CL CR F3" };
        string[] loops = { "T T LOOP S", "T T LOOP CL CR", "S T T LOOP R" };
        int id = 4;
        string NextId()
        {
            while (Reserved.Contains(id.ToString())) id++;
            return (id++).ToString();
        }
        foreach (var p in oneLane) yield return Next(NextId(), 1, p);
        foreach (var p in rails) yield return Next(NextId(), 1, p);
        foreach (var p in twoLane) yield return Next(NextId(), 1, p);
        foreach (var p in twoStay) yield return Next(NextId(), 1, p);
        foreach (var p in twoRun) yield return Next(NextId(), 2, p);
        foreach (var p in twoLeave) yield return Next(NextId(), 2, p);
        foreach (var p in threeLane) yield return Next(NextId(), 1, p);
        foreach (var p in threeStay) yield return Next(NextId(), 1, p);
        foreach (var p in threeRun) yield return Next(NextId(), 3, p);
        foreach (var p in threeLeave) yield return Next(NextId(), 3, p);
        foreach (var p in loops) yield return Next(NextId(), 1, p);
    }

    /// <summary>Ids taken by starts, ends and the named segments.</summary>
    static readonly HashSet<string> Reserved = new(
        new[] { "1", "44", "45", "46", "47", "48", "49", "50", "51", "52", "53", "54", "55", "56", "57", "58", "59", "60",
                "62", "69", "76", "77", "90", "136", "190", "191", "192",
                "2", "3", "14", "15", "21", "22", "26", "27", "29", "38", "39", "70", "91", "128", "129", "130", "132", "139", "141" });
}
