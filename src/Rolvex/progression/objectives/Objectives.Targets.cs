/*
 * Builds the object that tracks one target of a level's objective. CreateTarget switches on the
 * record's name, tests the value and parses the power-up names where that kind calls for it, and
 * hands the results to the constructor. Bad data stops the build: Invalid logs the message and the
 * exception it returns is thrown.
 */
using System.Globalization;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex.Economy;

public static partial class Objectives
{
    /// <summary>
    /// ParsePowerup compares upper-cased text with these names exactly, so a PowerupType member is
    /// found only if its own name is all upper case.
    /// </summary>
    static readonly string[] powerupNames = Enum.GetNames<PowerupType>();

    /// <summary>Builds the target of one record of a level's objective; invalid data raises <see cref="InvalidDataException"/>.</summary>
    public static ITarget CreateTarget(int level, ObjectiveTargetDto tDto)
    {
        int nTracks = Progression.GetTracksInLevel(level);
        switch (tDto.name)
        {
            case "complete":
                return new CompleteLevel(level);
            case "win_x_crowns":
                CheckPositiveValue(tDto);
                return new FinishLevelWithXCrowns(nTracks, tDto.value);
            case "finish_level_under_time":
                CheckPositiveValue(tDto);
                return new FinishLevelUnderXTime(nTracks, tDto.value);
            case "finish_any_track_under_time":
                CheckPositiveValue(tDto);
                return new FinishAnyTrackFromLevelUnderXTime(nTracks, tDto.value);
            case "finish_each_track_under_time":
                CheckPositiveValue(tDto);
                return new FinishEachTrackFromLevelUnderXTime(nTracks, tDto.value);
            case "use_x_times_in_track":
                CheckPositiveValue(tDto);
                return new UsePowerupMinXTimesInSameTrack(nTracks, ParsePowerup(tDto.powerup), Count(tDto));
            case "use_x_times_in_level":
                CheckPositiveValue(tDto);
                return new UsePowerupMinXTimesInSameLevel(nTracks, ParsePowerup(tDto.powerup), Count(tDto));
            case "use_only_some_in_level":
                CheckPositiveValue(tDto);
                return new UseOnlySomePowerupsInLevel(nTracks, Count(tDto));
            case "use_multiple_in_same_track":
                return new UseMultiplePowerupsInSameTrack(nTracks, ParsePowerups(tDto));
            case "use_only_these_in_level":
                // Takes the level number where most kinds take the race count; both are ints, so
                // the compiler would not notice a swap.
                return new UseOnlyThesePowerupsInLevel(level, ParsePowerups(tDto));
            case "do_not_use_in_level":
                return new DoNotUsePowerupsInLevel(level, ParsePowerups(tDto));
            case "use_only_some_and_win_track":
                // The value is not tested for this kind, so a count of 0 reaches the constructor.
                return new WinTrackWithOnlySomePowerups(nTracks, Count(tDto));
            case "use_only_these_and_win_track":
                return new WinTrackWithOnlyThesePowerups(nTracks, ParsePowerups(tDto));
            default:
                throw Invalid("Invalid target name: " + tDto.name);
        }
    }

    /// <summary>The value's low 32 bits, as a signed number, must be above 0.</summary>
    public static void CheckPositiveValue(ObjectiveTargetDto tDto)
    {
        int value = Count(tDto);
        if (value <= 0) throw Invalid(string.Format(CultureInfo.InvariantCulture, "Invalid value {0} in target {1}", value, tDto.name));
    }

    /// <summary>A power-up kind by its name in any letter case; numbers and lists of names are refused.</summary>
    public static PowerupType ParsePowerup(string str)
    {
        string name = (str ?? "").ToUpperInvariant();
        // The name is looked up first because Enum.Parse alone would also accept a number such as
        // "3" or names joined by commas.
        if (Array.IndexOf(powerupNames, name) < 0) throw Invalid("Invalid powerup name: " + str);
        return Enum.Parse<PowerupType>(name);
    }

    /// <summary>
    /// An absent list gives an empty one without an error, while a single unknown name refuses the
    /// record. ToList parses at once, so the exception leaves CreateTarget and not some later loop
    /// over the list.
    /// </summary>
    static List<PowerupType> ParsePowerups(ObjectiveTargetDto tDto) =>
        (tDto.powerups.powerups ?? Array.Empty<string>()).Select(ParsePowerup).ToList();

    /// <summary>
    /// Drops the high bits without an overflow exception: 4294967298 gives 2, and 4294967295 gives
    /// -1, which CheckPositiveValue refuses.
    /// </summary>
    static int Count(ObjectiveTargetDto tDto) => unchecked((int)tDto.value);

    static InvalidDataException Invalid(string message)
    {
        Log.Error(message);
        return new InvalidDataException(message);
    }
}
