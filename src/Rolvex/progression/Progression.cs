using Rolvex.Engine;
namespace Rolvex.Economy;

/// <summary>
/// Where the player stands: the active and the last unlocked level, the race within it, the episode the menu
/// shows, and the station table from which every subsystem learns a level's kind and number of races.
/// Only <see cref="LastUnlockedLevel"/> outlives the process, and the game flow saves it.
/// </summary>
public static class Progression
{
    public const int LEVELS_PER_EPISODE = 10;
    public const int TIME_TRIAL_LEVEL_NUMBER = 99999;
    public const int MASSIVE_LEVEL_NUMBER = 99998;
    const int STATION_COUNT = TIME_TRIAL_LEVEL_NUMBER + 1;
    const int TUTORIAL_TRACKS = 5;

    /// <summary>Station table indexed by level number, levels 0 to 99999.</summary>
    public static List<ProgressionStation> Stations { get; private set; } = CreateProgression(5);
    /// <summary>The level being played or about to be; -1 before any (a developer track).</summary>
    public static int ActiveLevel { get; set; } = -1;
    public static int LastUnlockedLevel { get; set; }
    public static int CurrentEpisode { get; set; }
    public static int LastSeenEpisode { get; set; }
    /// <summary>The menu station to focus and play.</summary>
    public static ushort ShownStation { get; set; }
    /// <summary>The player's marble is to be launched towards the next station on the next menu visit.</summary>
    public static bool BallWasFired { get; set; }
    /// <summary>A level was just started from the level-start popup.</summary>
    public static bool ResumingLevel { get; set; }
    /// <summary>The menu is to play the star animation on <see cref="ShownStation"/>.</summary>
    public static bool ShowStarAnimation { get; set; }
    /// <summary>The race within the active level, counted from 0.</summary>
    public static int RaceIndex { get; set; }
    /// <summary>The number of usable entries of the master track list.</summary>
    public static int TrackListLength { get; private set; } = 200;

    public static int LastUnlockedEpisode => LastUnlockedLevel <= 0 ? 0 : (LastUnlockedLevel - 1) / LEVELS_PER_EPISODE;
    public static int FirstLevelFromCurrentEpisode => CurrentEpisode * LEVELS_PER_EPISODE + 1;
    public static int LastLevelFromCurrentEpisode => LEVELS_PER_EPISODE * (CurrentEpisode + 1);
    public static int TracksInActiveLevel => GetTracksInLevel(ActiveLevel);
    public static bool IsAtLastTrackFromLevel => RaceIndex + 1 == TracksInActiveLevel && ActiveLevel > 0;

    /// <summary>
    /// A station for every level number: the tutorial at 0, the massive race and the time trial at their
    /// numbers, elimination levels of <paramref name="tracksPerLevel"/> races elsewhere. Sets the usable
    /// length of the master list: 200 with five races per level, else 198.
    /// </summary>
    static List<ProgressionStation> CreateProgression(int tracksPerLevel)
    {
        var stations = new List<ProgressionStation>(STATION_COUNT);
        var elimination = new ProgressionStation(Track.LevelType.ELIMINATION, tracksPerLevel);
        for (int level = 0; level < STATION_COUNT; level++)
            stations.Add(level switch
            {
                0 => new ProgressionStation(Track.LevelType.TUTORIAL, TUTORIAL_TRACKS),
                MASSIVE_LEVEL_NUMBER => new ProgressionStation(Track.LevelType.MASSIVE, 1),
                TIME_TRIAL_LEVEL_NUMBER => new ProgressionStation(Track.LevelType.TIME_TRIAL, 1),
                _ => elimination,
            });
        TrackListLength = tracksPerLevel == 5 ? 200 : 198;
        return stations;
    }

    public static void RecreateWithTracksPerLevel(int tracks) => Stations = CreateProgression(tracks);

    /// <summary>1 for a negative level; a level above the table is an index error.</summary>
    public static int GetTracksInLevel(int level) => level < 0 ? 1 : Stations[level].NumberOfTracks;

    public static Track.LevelType GetTypeForLevel(int level) => level < 0 ? Track.LevelType.ELIMINATION : Stations[level].Type;

    public static bool IsUnlockedLevel(ushort number) => LastUnlockedLevel >= number;

    /// <summary>The current race's index in the master list: the races of levels 1 to ActiveLevel − 1, plus the race index.</summary>
    public static int GetMasterTrackIndex()
    {
        if (ActiveLevel <= 0) return 0;
        int index = RaceIndex;
        for (int level = 1; level < ActiveLevel; level++) index += Stations[level].NumberOfTracks;
        return index;
    }

    /// <summary>Turns a master track index into the last unlocked level and the race within it; the active level stays.</summary>
    public static void DebugJumpToMasterTrack(int masterTrack)
    {
        int level = 1;
        while (masterTrack >= Stations[level].NumberOfTracks && level < Stations.Count - 1)
        {
            masterTrack -= Stations[level].NumberOfTracks;
            level++;
        }
        LastUnlockedLevel = level;
        RaceIndex = masterTrack;
    }

    /// <summary>
    /// The advance after a finished race: the next race, or at the level's end the level-completed event, the
    /// objectives closed and saved, and the next level unlocked when the newest one was played. A level beyond the
    /// last unlocked one (played before its turn) counts as its first win too: the level after it is unlocked.
    /// </summary>
    public static void IncrementProgression()
    {
        RaceIndex++;
        if (RaceIndex != Stations[ActiveLevel].NumberOfTracks) return;

        Objectives.UpdateTarget(TargetType.COMPLETE_LEVEL, ActiveLevel, 1);
        Objectives.EndLevelObjectives();
        bool cooldown = Objectives.IsChestOnCoolDown();
        if (Objectives.TotalCrowns >= Collectibles.MAX_CROWNS_IN_CHEST) Objectives.CrownsWonThisTrack = 0;
        Objectives.SaveCompletedObjectives(cooldown);
        RaceIndex = 0;

        if (ActiveLevel >= LastUnlockedLevel)
        {
            ActiveLevel++;
            LastUnlockedLevel = ActiveLevel;
            if (ActiveLevel == 1) BallWasFired = true;
            if (LastUnlockedLevel == 5) Core.RolvexApp.Current?.Facebook?.trackLevel5Unlocked();
        }
        else
        {
            ushort station = unchecked((ushort)ActiveLevel);
            ShownStation = station == 0 ? (ushort)1 : station;
            ShowStarAnimation = true;
        }
    }

    static Progression() => EngineLoop.Resetting += Reset;

    internal static void Reset()
    {
        Stations = CreateProgression(5);
        ActiveLevel = -1;
        LastUnlockedLevel = CurrentEpisode = LastSeenEpisode = RaceIndex = 0;
        ShownStation = 0;
        BallWasFired = ResumingLevel = ShowStarAnimation = false;
    }
}
