/*
 * Holds the power-up wording in three parallel lists, read through lookups that share one bounds
 * check. The kind's numeric value is the index into all three, so their order must follow the
 * enum. Adding, removing or moving a kind means changing the same position in each list.
 */
namespace Rolvex.Dialogs;

/// <summary>The title, description and hint of every power-up, indexed by the kind's value.</summary>
public static class PowerupTexts
{
    /// <summary>
    /// Value 6 is "BRICK WALL" here, and entry 6 of the descriptions and hints is about the wall
    /// too. A swapped entry raises no error; it just shows the wrong text.
    /// </summary>
    public static readonly string[] titles =
    {
        "COOLDOWN", "SPEED", "SHRINK", "JUMP", "GHOST", "DECOY", "BRICK WALL", "SHIELD", "SHOCKWAVE", "RAM",
        "SLIME TRAIL", "EMP", "TELEPORT", "LANE SHIFT", "SHRINK RAY", "BRAKE", "BOMB",
    };

    /// <summary>
    /// The durations are plain text, not read from any setting, so changing how long an effect
    /// lasts means editing the sentence by hand.
    /// </summary>
    public static readonly string[] descriptions =
    {
        "Charges your other power-ups faster.",
        "A rocket push forward for 3 seconds.",
        "Your marble shrinks to a tiny bead for 4 seconds and slips through narrow gaps.",
        "Your marble leaps up and forward along its way.",
        "For 4 seconds your marble rolls straight through the other marbles.",
        "Drops a copy of your marble that rolls on for 10 seconds and gets in everyone's way.",
        "Builds a wall of bricks behind you for 5 seconds.",
        "A bubble protects you from shockwaves, rams and EMP fields for 6 seconds.",
        "Knocks every marble near you into the air.",
        "A short, mighty push that knocks over whatever is right ahead.",
        "Leaves a slippery trail behind you.",
        "An electric field that stuns every marble inside it for 5 seconds and ends their power-ups.",
        "Moves your marble ahead on the track.",
        "Switches your marble to the next lane.",
        "Shrinks the marble in front of you.",
        "Slows your marble down hard for a second.",
        "Drops a rolling bomb that blows up after 5 seconds, shields or not.",
    };

    /// <summary>
    /// One entry per kind, 17 as in the other two lists; a missing line in the middle would shift
    /// every later hint to the wrong power-up.
    /// </summary>
    public static readonly string[] hints =
    {
        "Use it early in the race.",
        "Fire it on long straights, not before tight curves.",
        "Shrink before a narrow pipe; rails and the finish basket do not allow it.",
        "Jump over gaps and drops. A speed boost makes the jump longer.",
        "Pass a crowd in a narrow pipe without a bump.",
        "Leave it behind when you lead.",
        "Place it in a narrow pipe when a marble is right behind you.",
        "Raise it when marbles crowd around you.",
        "Best in a crowd: the more marbles around you, the better.",
        "Fire it when a marble or a wall is right in front of you.",
        "Use it where the track curves.",
        "Fire it in a crowd, but get away: its field stuns you too.",
        "Use it before a long detour.",
        "Use it on wide tracks.",
        "Aim at the marble ahead.",
        "Brake before a funnel or a steep drop to keep control.",
        "Drop it when the leader is just ahead.",
    };

    /// <summary>
    /// Returns an empty string for a negative kind or one past the end of the list, so callers need
    /// no check of their own. With 17 entries, 16 gives the last one and 17 gives "". A list left
    /// too short therefore shows blank text rather than throwing.
    /// </summary>
    static string At(string[] list, PowerupType p) => p >= 0 && (int)p < list.Length ? list[(int)p] : "";
    public static string Title(PowerupType p) => At(titles, p);
    public static string Description(PowerupType p) => At(descriptions, p);
    public static string Hint(PowerupType p) => At(hints, p);
}
