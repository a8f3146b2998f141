using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// The track's view of the game's progression, profile and preferences. Members that the progression
/// services do not offer yet follow the game's level structure (tutorial of five races, five races a level).
/// </summary>
public sealed class GameTrackProgress : ITrackProgress
{
    const int RACES_PER_LEVEL = 5;

    public int ActiveLevel { get => Progression.ActiveLevel; set => Progression.ActiveLevel = value; }
    public int RaceIndex { get => Progression.RaceIndex; set => Progression.RaceIndex = value; }
    public int LastUnlockedLevel { get => Progression.LastUnlockedLevel; set => Progression.LastUnlockedLevel = value; }
    public int CurrentEpisode { get => Progression.CurrentEpisode; set => Progression.CurrentEpisode = value; }
    public int LastSeenEpisode { get => Progression.LastSeenEpisode; set => Progression.LastSeenEpisode = value; }
    public int LastUnlockedEpisode => Progression.LastUnlockedEpisode;
    public ushort ShownStation { get; set; }
    public bool BallWasFired { get; set; }
    public int TrackListLength { get; set; } = 200;
    public int TracksInActiveLevel => ActiveLevel < 0 ? 1 : RACES_PER_LEVEL;
    public int FirstLevelFromCurrentEpisode => CurrentEpisode * Progression.LEVELS_PER_EPISODE + 1;
    public int LastLevelFromCurrentEpisode => Progression.LEVELS_PER_EPISODE * (CurrentEpisode + 1);
    public int GetMasterTrackIndex() => ActiveLevel <= 0 ? 0 : (ActiveLevel - 1) * RACES_PER_LEVEL + RaceIndex;

    public Track.LevelType GetTypeForLevel(int level) => level switch
    {
        0 => Track.LevelType.TUTORIAL,
        Progression.MASSIVE_LEVEL_NUMBER => Track.LevelType.MASSIVE,
        Progression.TIME_TRIAL_LEVEL_NUMBER => Track.LevelType.TIME_TRIAL,
        _ => Track.LevelType.ELIMINATION,
    };

    public void IncrementProgression()
    {
        RaceIndex++;
        if (RaceIndex < TracksInActiveLevel) return;
        RaceIndex = 0;
        if (ActiveLevel == LastUnlockedLevel) LastUnlockedLevel = ActiveLevel = ActiveLevel + 1;
    }

    public void DebugJumpToMasterTrack(int masterTrack)
    {
        int m = Math.Max(0, masterTrack);
        LastUnlockedLevel = ActiveLevel = 1 + m / RACES_PER_LEVEL;
        RaceIndex = m % RACES_PER_LEVEL;
    }

    public int RacesStarted => GameData.instance.playerProfile?.races_started ?? 0;
    public string MassiveSignature => GameData.instance.playerProfile?.massive_signature ?? "";
    public string WebSignature { get; set; } = "";
    public bool ShowLevelTransition => User.ReadShowLevelTransition();

    /// <summary>Hands the objectives record on; none until the objectives store reads it.</summary>
    public Action<ObjectivesDto> ObjectivesInit;
    /// <summary>Hands the marble catalogue on; none until the marble collection reads it.</summary>
    public Action<MarbleCollectionDto> CollectiblesInit;
    public Action InventoryRead;

    public void InitObjectives(ObjectivesDto dto) => ObjectivesInit?.Invoke(dto);
    public void InitCollectibles(MarbleCollectionDto dto) => CollectiblesInit?.Invoke(dto);
    public void ReadStoredInventory() => InventoryRead?.Invoke();
    public void RefreshTrackNumber(ushort v) => AssetsManager.instance?.refreshTrackNumber(v);
    public void CatchProfileTime(string label) => GameUtils.catchProfileTime(label);
}
