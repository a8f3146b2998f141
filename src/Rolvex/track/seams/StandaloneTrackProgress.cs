/*
 * Holds level, race and episode numbers in memory as settable values and derives episode bounds,
 * the master track index and the level type from them. Playable levels count from 1, while races
 * and episodes count from 0. IncrementProgression walks forward race by race, and
 * DebugJumpToMasterTrack turns a master index back into the level and race that
 * GetMasterTrackIndex combines.
 */
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// Progression held in memory for track building on its own (tools, tests, and until the progression
/// services are wired): level 0 is the five-race tutorial, every other level has five races.
/// </summary>
public sealed class StandaloneTrackProgress : ITrackProgress
{
    public const int RACES_PER_LEVEL = 5;
    public const int MASSIVE_LEVEL_NUMBER = 99998;
    public const int LEVELS_PER_EPISODE = 10;

    public int ActiveLevel { get; set; }
    public int RaceIndex { get; set; }
    public int LastUnlockedLevel { get; set; }
    public int CurrentEpisode { get; set; }
    public int LastSeenEpisode { get; set; }
    /// <summary>
    /// Level 10 still gives episode 0 and level 11 gives episode 1; the guard maps the tutorial to
    /// episode 0 as well.
    /// </summary>
    public int LastUnlockedEpisode => LastUnlockedLevel <= 0 ? 0 : (LastUnlockedLevel - 1) / LEVELS_PER_EPISODE;
    public ushort ShownStation { get; set; }
    public bool BallWasFired { get; set; }
    public int TrackListLength { get; set; } = 200;
    public int TracksInActiveLevel => ActiveLevel < 0 ? 1 : RACES_PER_LEVEL;
    public int FirstLevelFromCurrentEpisode => CurrentEpisode * LEVELS_PER_EPISODE + 1;
    public int LastLevelFromCurrentEpisode => LEVELS_PER_EPISODE * (CurrentEpisode + 1);
    public int RacesStarted { get; set; }
    public string MassiveSignature { get; set; } = "";
    public string WebSignature { get; set; } = "";
    public bool ShowLevelTransition { get; set; }

    /// <summary>
    /// Level 3 with RaceIndex 2 gives 2 * 5 + 2 = 12. Level 0 gives 0 for each of its races, the
    /// same index as the first race of level 1.
    /// </summary>
    public int GetMasterTrackIndex() => ActiveLevel <= 0 ? 0 : (ActiveLevel - 1) * RACES_PER_LEVEL + RaceIndex;

    public Track.LevelType GetTypeForLevel(int level) =>
        level == 0 ? Track.LevelType.TUTORIAL : level == MASSIVE_LEVEL_NUMBER ? Track.LevelType.MASSIVE : Track.LevelType.ELIMINATION;

    public void IncrementProgression()
    {
        RaceIndex++;
        if (RaceIndex < TracksInActiveLevel) return;
        RaceIndex = 0;
        // Only finishing the newest unlocked level unlocks and enters the next; a replayed older
        // level stays active and starts again at race 0.
        if (ActiveLevel == LastUnlockedLevel) { LastUnlockedLevel++; ActiveLevel = LastUnlockedLevel; }
    }

    public void DebugJumpToMasterTrack(int masterTrack)
    {
        // Index 12 gives level 3, race 2. Negative input counts as 0, so the lowest target is
        // level 1, not the tutorial.
        int level = 1 + Math.Max(0, masterTrack) / RACES_PER_LEVEL;
        LastUnlockedLevel = ActiveLevel = level;
        RaceIndex = Math.Max(0, masterTrack) % RACES_PER_LEVEL;
    }

    public ObjectivesDto Objectives { get; private set; }
    public MarbleCollectionDto Marbles { get; private set; }
    public ushort ShownTrackNumber { get; private set; }
    public void InitObjectives(ObjectivesDto dto) => Objectives = dto;
    public void InitCollectibles(MarbleCollectionDto dto) => Marbles = dto;
    public void ReadStoredInventory() { }
    public void RefreshTrackNumber(ushort v) => ShownTrackNumber = v;
    public void CatchProfileTime(string label) { }
}
