namespace Rolvex;

/// <summary>
/// The block types that carry an obstacle or gadget. Each is a one-lane straight piece of the kit (its pipe,
/// collision mesh and guide dots) with the obstacle's parts, animations and trigger volumes built on top by
/// <see cref="ObstacleTemplates"/>; the box switch alone has three exits.
/// </summary>
public static class ObstacleKinds
{
    /// <summary>Block type names in catalogue order.</summary>
    public static readonly string[] All =
    {
        "SHUFFLER_SLIDING_BARS", "SHUFFLER_PISTON", "SHUFFLER_PADDLE_AXIS", "SHUFFLER_BLADE_WHEEL", "SHUFFLER_TILT_BARS",
        "SHUFFLER_TURBINE", "SHUFFLER_HAUNTED_PUPPET", "SHUFFLER_MOUSE_DOOR", "SHUFFLER_SPRING_BOX", "SHUFFLER_PIANO",
        "SHUFFLER_GIANT_FAN", "SHUFFLER_PINS", "SHUFFLER_COINS", "SHUFFLER_CUP", "SHUFFLER_CLAW", "SHUFFLER_STAR_LIFT",
        "SHUFFLER_PINBALL", "SHUFFLER_FLASH_PLATE", "SHUFFLER_SMALL_PISTONS", "SHUFFLER_RAMP_BAR",
        "TELEPORT_EXIT", "FROG_MONSTER",
        "SHUFFLER_MIXER", "SHUFFLER_SPINNER", "SHUFFLER_CRAYONS", "SHUFFLER_ROULETTE_RAKE", "SHUFFLER_SPOON",
        "SHUFFLER_ARCH", "SHUFFLER_PIPES", "SHUFFLER_HUMP", "SHUFFLER_CONFETTI", "SHUFFLER_GAP", "SHUFFLER_PLAIN", "SHUFFLER_PASS_HOLE",
        "SHUFFLER_TIMER_PINS", BOX_SWITCH, "BLOCK_SWITCH",
    };

    /// <summary>Obstacles that span the three lanes of a three-lane run, each a three-lane straight piece.</summary>
    public static readonly string[] ThreeLanes = { PISTON_LARGE };

    /// <summary>The large piston: three heads pressing on the three lanes at once.</summary>
    public const string PISTON_LARGE = "SHUFFLER_PISTON_LARGE";

    /// <summary>The three-way box switch: a box with three exits whose pipes join again in a three-lane merge.</summary>
    public const string BOX_SWITCH = "BOX_SWITCH";

    /// <summary>The finish block of the massive race, built like the obstacle blocks.</summary>
    public const string MASSIVE_FINISH = "FINISH_LINE_MASSIVE";

    /// <summary>The checkpoint of time-trial tracks, built like the obstacle blocks.</summary>
    public const string TIME_TRIAL_CHECKPOINT = "TIMETRIAL_CHECKPOINT";

    /// <summary>A one-lane obstacle kind (or the checkpoint).</summary>
    public static bool IsObstacle(string typeName) => Array.IndexOf(All, typeName) >= 0 || typeName == TIME_TRIAL_CHECKPOINT;

    public static bool IsThreeLanes(string typeName) => Array.IndexOf(ThreeLanes, typeName) >= 0;
}
