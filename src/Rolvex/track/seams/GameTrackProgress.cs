/*
 * Connects track code to the game's static stores by forwarding each call, so that callers depend
 * only on ITrackProgress. TrackProgress.Current holds an instance of it by default. Progression
 * values are not cached here: a read returns what the store holds at that moment, and a write goes
 * straight to it. The web signature is the one value kept in the object itself, so replacing the
 * instance loses it.
 */
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>The track's view of the game's progression, objectives, marble collection, profile and preferences.</summary>
public sealed class GameTrackProgress : ITrackProgress
{
    public int ActiveLevel { get => Progression.ActiveLevel; set => Progression.ActiveLevel = value; }
    public int RaceIndex { get => Progression.RaceIndex; set => Progression.RaceIndex = value; }
    public int LastUnlockedLevel { get => Progression.LastUnlockedLevel; set => Progression.LastUnlockedLevel = value; }
    public int CurrentEpisode { get => Progression.CurrentEpisode; set => Progression.CurrentEpisode = value; }
    public int LastSeenEpisode { get => Progression.LastSeenEpisode; set => Progression.LastSeenEpisode = value; }
    public int LastUnlockedEpisode => Progression.LastUnlockedEpisode;
    public ushort ShownStation => Progression.ShownStation;
    public bool BallWasFired => Progression.BallWasFired;
    public int TrackListLength => Progression.TrackListLength;
    public int TracksInActiveLevel => Progression.TracksInActiveLevel;
    public int FirstLevelFromCurrentEpisode => Progression.FirstLevelFromCurrentEpisode;
    public int LastLevelFromCurrentEpisode => Progression.LastLevelFromCurrentEpisode;
    public int GetMasterTrackIndex() => Progression.GetMasterTrackIndex();
    public Track.LevelType GetTypeForLevel(int level) => Progression.GetTypeForLevel(level);
    public void IncrementProgression() => Progression.IncrementProgression();
    public void DebugJumpToMasterTrack(int masterTrack) => Progression.DebugJumpToMasterTrack(masterTrack);

    /// <summary>
    /// Without a player profile the count is 0 and the signature below is empty, but
    /// GameData.instance itself must already exist.
    /// </summary>
    public int RacesStarted => GameData.instance.playerProfile?.races_started ?? 0;
    public string MassiveSignature => GameData.instance.playerProfile?.massive_signature ?? "";
    /// <summary>The time trial's signature from the game server (the simulation keeps it once it lands).</summary>
    public string WebSignature { get; set; } = "";
    public bool ShowLevelTransition => User.ReadShowLevelTransition();

    /// <summary>
    /// Exceptions from the stores are not caught here, so the caller has to handle invalid records.
    /// </summary>
    public void InitObjectives(ObjectivesDto dto) => Objectives.Init(dto);
    public void InitCollectibles(MarbleCollectionDto dto) => Collectibles.Init(dto);
    public void ReadStoredInventory() => Inventory.ReadStoredInventory();
    /// <summary>
    /// Does nothing while there is no AssetsManager instance.
    /// </summary>
    public void RefreshTrackNumber(ushort v) => AssetsManager.instance?.refreshTrackNumber(v);
    public void CatchProfileTime(string label) => GameUtils.catchProfileTime(label);
}
