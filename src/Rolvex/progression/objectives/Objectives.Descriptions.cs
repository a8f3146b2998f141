/*
 * Turns an objective's record into the English sentence the player reads. BuildDescription wraps
 * the record in a TemplateArgs and picks the sentence by template name; the sentence then pulls
 * its power-ups and numbers out of the first target or, for some templates, out of the first two
 * or three. Parts are looked up only when a sentence asks for them, so a record needs just what
 * its own template inserts. An unknown template or a missing part is logged by Invalid and thrown.
 */
using System.Globalization;
using Rolvex.JsonDtos;

namespace Rolvex.Economy;

public static partial class Objectives
{
    const string COLOUR_OPEN = "<color=\"#009900\">";
    const string COLOUR_CLOSE = "</color>";

    /// <summary>An inserted part of a description: coloured, the wall power-up shown by its short name.</summary>
    public static string ColourStr(string text) => COLOUR_OPEN + text.Replace("BRICK_WALL", "WALL") + COLOUR_CLOSE;

    /// <summary>The player-facing text of the template a record names, filled from its targets.</summary>
    public static string BuildDescription(LevelObjectiveDto dto)
    {
        // Only the target array is fetched here, so templates of fixed text such as
        // template_complete work for a record without targets.
        var t = new TemplateArgs(dto);
        switch (dto.description)
        {
            case "template_complete": return "Complete Level";
            case "template_use_power_in_track1": return UsePowerTimes(t, "in one race");
            case "template_use_power_in_level1": return UsePowerTimes(t, "in this level");
            // Q takes one power-up from each separate target, so this needs two targets; the P
            // templates below need one target whose list is long enough.
            case "template_use_power_in_level2": return "Use " + t.Q(1) + " and " + t.Q(2) + " in this level";
            case "template_use_power_in_level3": return "Use " + t.Q(1) + ", " + t.Q(2) + " and " + t.Q(3) + " in this level";
            case "template_use_multiple_in_same_track2": return "Use " + t.P(1) + " and " + t.P(2) + " in one race";
            case "template_use_multiple_in_same_track3": return "Use " + t.P(1) + ", " + t.P(2) + " and " + t.P(3) + " in one race";
            case "template_use_multiple_in_same_track4": return "Use " + t.P(1) + ", " + t.P(2) + ", " + t.P(3) + " and " + t.P(4) + " in one race";
            case "template_win_track_and_use_none": return "Win one race without using any powers.";
            case "template_win_and_use_none": return "Win the level without using any powers.";
            // The number word comes from the template name and not from the target's value, so the
            // record has to keep the two in agreement.
            case "template_use_only_some1": return "Win the level using only " + ColourStr("one") + " power";
            case "template_use_only_some2": return "Win the level using only " + ColourStr("two") + " powers";
            case "template_win_track_and_use_only1": return "Win a race using only " + t.P(1);
            case "template_use_only1": return "Win the level using only " + t.P(1);
            case "template_use_only2": return "Win the level using only " + t.P(1) + " and " + t.P(2);
            case "template_use_only3": return "Win the level using only " + t.P(1) + ", " + t.P(2) + " and " + t.P(3);
            case "template_use_only4": return "Win the level using only " + t.P(1) + ", " + t.P(2) + ", " + t.P(3) + " and " + t.P(4);
            case "template_dont_use_in_level1": return "Win the level without using " + t.P(1);
            case "template_dont_use_in_level2": return "Win the level without using " + t.P(1) + " or " + t.P(2);
            case "template_dont_use_in_level3": return "Win the level without using " + t.P(1) + ", " + t.P(2) + " or " + t.P(3);
            case "template_dont_use_in_level4": return "Win the level without using " + t.P(1) + ", " + t.P(2) + ", " + t.P(3) + " or " + t.P(4);
            case "template_win_x_crowns": return "Win at least " + ColourStr(Dec(t.Value)) + " " + (t.Value == 1 ? "crown" : "crowns");
            // Times are in hundredths of a second: 4500 reads as 45, and integer division drops
            // any part of a second.
            case "template_finish_track_under_time": return "Finish one race under " + ColourStr(Dec(t.Value / 100)) + " seconds";
            case "template_finish_each_track_under_time": return "Finish each race under " + ColourStr(Dec(t.Value / 100)) + " seconds";
            case "template_finish_level_under_time": return FinishLevelUnder(t.Value);
            default: throw Invalid(" Unknown description template " + dto.description);
        }
    }

    static string UsePowerTimes(TemplateArgs t, string where) => t.Value == 1
        ? "Use " + t.Powerup + " at least one time " + where
        : "Use " + t.Powerup + " at least " + ColourStr(Dec(t.Value)) + " times " + where;

    /// <summary>Whole minutes of a time in centiseconds, with " and a half" for exactly thirty seconds more.</summary>
    static string FinishLevelUnder(long centiseconds)
    {
        // 6000 hundredths make a minute: 15000 gives 2 with 3000 left over and reads "2 and a half
        // minutes", while 12000 reads "2 minutes".
        long minutes = centiseconds / 6000;
        if (minutes == 1) return "Finish level under " + ColourStr(Dec(minutes)) + " minute";
        string amount = Dec(minutes) + (centiseconds % 6000 == 3000 ? " and a half" : "");
        return "Finish level under " + ColourStr(amount) + " minutes";
    }

    static string Dec(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What a template inserts: the first target's power-up list (p1..p4), power-up (p) and value (v), and the
    /// power-up of each of the first three targets (q1..q3); a part the record lacks is invalid data.
    /// </summary>
    sealed class TemplateArgs(LevelObjectiveDto dto)
    {
        /// <summary>
        /// An absent array becomes an empty one, so the length checks below report it through
        /// Missing instead of meeting a null reference.
        /// </summary>
        readonly ObjectiveTargetDto[] targets = dto.targets.targets ?? Array.Empty<ObjectiveTargetDto>();

        ObjectiveTargetDto First => targets.Length > 0 ? targets[0] : throw Missing("a target");

        public long Value => First.value;
        public string Powerup => ColourStr(First.powerup ?? throw Missing("a power-up"));

        public string P(int n)
        {
            // n counts from 1, so P(2) reads list[1]. A list that is absent or too short throws,
            // while a null entry inside it becomes an empty coloured part.
            var list = First.powerups.powerups;
            return list != null && n <= list.Length ? ColourStr(list[n - 1] ?? "") : throw Missing("power-up " + n + " of the list");
        }

        /// <summary>
        /// Also counts from 1; unlike in P, a null entry is refused here, as is a target without a
        /// power-up.
        /// </summary>
        public string Q(int n) => n <= targets.Length && targets[n - 1]?.powerup != null
            ? ColourStr(targets[n - 1].powerup)
            : throw Missing("the power-up of target " + n);

        /// <summary>
        /// Returns the exception for the caller to throw, which lets it stand inside the
        /// conditional and ?? expressions above.
        /// </summary>
        InvalidDataException Missing(string what) => Invalid("Objective of level " + dto.level + " lacks " + what + " for template " + dto.description);
    }
}
