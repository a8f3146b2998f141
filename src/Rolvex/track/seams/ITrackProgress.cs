using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// What track building reads and writes of the player's progression, profile and stored options.
/// <see cref="TrackProgress.Current"/> holds the implementation in use.
/// </summary>
public interface ITrackProgress
{
    int ActiveLevel { get; set; }
    int RaceIndex { get; set; }
    int LastUnlockedLevel { get; set; }
    int CurrentEpisode { get; set; }
    int LastSeenEpisode { get; set; }
    int LastUnlockedEpisode { get; }
    ushort ShownStation { get; }
    bool BallWasFired { get; }
    int TrackListLength { get; }
    int TracksInActiveLevel { get; }
    int FirstLevelFromCurrentEpisode { get; }
    int LastLevelFromCurrentEpisode { get; }
    int GetMasterTrackIndex();
    Track.LevelType GetTypeForLevel(int level);
    void IncrementProgression();
    void DebugJumpToMasterTrack(int masterTrack);

    /// <summary>The profile's count of races started.</summary>
    int RacesStarted { get; }
    /// <summary>The massive race's signature given by the game server, empty when none.</summary>
    string MassiveSignature { get; }
    /// <summary>The time trial's signature given by the game server.</summary>
    string WebSignature { get; }
    /// <summary>The stored "showLevelTransition" option.</summary>
    bool ShowLevelTransition { get; }

    /// <summary>Hands the objectives record to the objectives store; may throw on invalid data.</summary>
    void InitObjectives(ObjectivesDto dto);
    /// <summary>Hands the marble catalogue to the marble collection; may throw on invalid data.</summary>
    void InitCollectibles(MarbleCollectionDto dto);
    void ReadStoredInventory();
    /// <summary>Shows a track number in the race screen.</summary>
    void RefreshTrackNumber(ushort v);
    /// <summary>Records a start-up profiling mark.</summary>
    void CatchProfileTime(string label);
}

/// <summary>The progression in use by the track code.</summary>
public static class TrackProgress
{
    public static ITrackProgress Current { get; set; } = new GameTrackProgress();
}
