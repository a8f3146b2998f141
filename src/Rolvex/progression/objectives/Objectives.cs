using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Online;

namespace Rolvex.Economy;

/// <summary>
/// The level objectives: built once from the objectives file, the active level's set started and fed with race
/// events, and at the level's end the stars (completed objective indexes per level) and the crowns of the crown
/// chest saved, with the currency hash and a profile upload.
/// </summary>
public static partial class Objectives
{
    public const string TOTAL_CROWNS_KEY = "TOTAL_CROWNS";
    public const string TOTAL_STARS_KEY = "TOTAL_STARS";
    public const string STARS_LEVEL_KEY = "STARS_LEVEL_{0}";

    static List<LevelObjective> _configuredObjectives = new();
    static List<LevelObjective> _activeObjectives;
    static List<int> _newStars = new();

    /// <summary>Crowns won since the level started.</summary>
    public static int CrownsWonThisTrack;

    public static int TotalCrowns => GamePrefs.GetInt(TOTAL_CROWNS_KEY, 0);
    public static int TotalStars => GamePrefs.GetInt(TOTAL_STARS_KEY, 0);

    /// <summary>Stores the crown total, never above the chest's size.</summary>
    public static void SaveTotalCrowns(int totalStars) => GamePrefs.SetInt(TOTAL_CROWNS_KEY, Math.Min(Collectibles.MAX_CROWNS_IN_CHEST, totalStars));

    public static void SaveTotalStars(int totalStars) => GamePrefs.SetInt(TOTAL_STARS_KEY, totalStars);

    /// <summary>
    /// Builds one objective per record, in file order. Invalid data (also a level outside the station list, an
    /// index outside 1 to 3 or a repeated level and index) raises <see cref="InvalidDataException"/>: the records
    /// before the bad one stay configured.
    /// </summary>
    public static void Init(ObjectivesDto objectivesDto)
    {
        _configuredObjectives = new List<LevelObjective>();
        var seen = new HashSet<(int, int)>();
        foreach (var dto in objectivesDto?.objectives.objectives ?? Array.Empty<LevelObjectiveDto>())
        {
            if (dto == null) throw new InvalidDataException("Empty objective record");
            if (dto.level < 0 || dto.level >= Progression.Stations.Count)
                throw Invalid(string.Format(CultureInfo.InvariantCulture, "Invalid objective level {0}: the stations are levels 0 to {1}", dto.level, Progression.Stations.Count - 1));
            if (dto.index is < 1 or > 3)
                throw Invalid(string.Format(CultureInfo.InvariantCulture, "Invalid objective index {0} in level {1}: objectives are numbered 1 to 3", dto.index, dto.level));
            if (!seen.Add((dto.level, dto.index)))
                throw Invalid(string.Format(CultureInfo.InvariantCulture, "Repeated objective: level {0} has a second objective {1}", dto.level, dto.index));
            var objective = new LevelObjective { level = dto.level, index = dto.index };
            foreach (var target in dto.targets.targets ?? Array.Empty<ObjectiveTargetDto>())
                objective.targets.Add(CreateTarget(dto.level, target ?? throw new InvalidDataException("Empty target record")));
            objective.description = BuildDescription(dto);
            _configuredObjectives.Add(objective);
        }
    }

    public static List<LevelObjective> GetObjectivesForLevel(int level) => _configuredObjectives.FindAll(o => o.level == level);

    /// <summary>The active level's objectives (absent before the first level start).</summary>
    public static List<LevelObjective> GetActiveLevelObjectives() => _activeObjectives;

    /// <summary>
    /// Activates the objectives of the active level, each reset and started; the handler hears of each objective
    /// completed during the level that was not completed in an earlier play.
    /// </summary>
    public static void StartActiveLevelObjectives(Action<int, List<Reward>> onObjectiveCompleted)
    {
        CrownsWonThisTrack = 0;
        _activeObjectives = GetObjectivesForLevel(Progression.ActiveLevel);
        var completedBefore = ReadCompletedObjectives(Progression.ActiveLevel);
        foreach (var objective in _activeObjectives)
        {
            objective.Reset();
            if (onObjectiveCompleted != null && !completedBefore.Contains(objective.index))
            {
                int index = objective.index;
                objective.Completed += rewards => onObjectiveCompleted(index, rewards);
            }
            objective.Start();
        }
    }

    /// <summary>Routes one race event to the active objectives; a won race also earns a crown.</summary>
    public static void UpdateTarget(TargetType targetType, int id, long value)
    {
        if (targetType == TargetType.WIN_TRACK) CrownsWonThisTrack++;
        if (_activeObjectives == null) return;
        foreach (var objective in _activeObjectives) objective.Update(targetType, id, value);
    }

    /// <summary>Forgets one race's progress (race restarted or player revived).</summary>
    public static void ClearTrackProgress(int track) => _activeObjectives?.ForEach(o => o.ClearTrackProgress(track));

    public static void ClearLevelProgress() => _activeObjectives?.ForEach(o => o.ClearAllProgress());

    public static void EndLevelObjectives() => _activeObjectives?.ForEach(o => o.End());

    /// <summary>Ends the level's objectives and saves what they completed, under the chest's cooldown as it stands.</summary>
    public static void EndAndSaveLevelObjectives()
    {
        EndLevelObjectives();
        SaveCompletedObjectives(IsChestOnCoolDown());
    }

    /// <summary>
    /// Adds this level's crowns unless the chest cools down, merges the completed objectives into each level's
    /// stored stars (in order of first completion), then saves, re-hashes the currencies and uploads the profile.
    /// </summary>
    public static void SaveCompletedObjectives(bool cooldown)
    {
        if (cooldown) Log.Info("Crowns not accumulated. Cooldown in progress!");
        else SaveTotalCrowns(TotalCrowns + CrownsWonThisTrack);

        int totalStars = TotalStars;
        if (_activeObjectives != null)
        {
            foreach (var group in _activeObjectives.Where(o => o.IsCompleted).GroupBy(o => o.level))
            {
                var before = ReadCompletedObjectives(group.Key);
                var won = group.Select(o => o.index).ToList();
                _newStars = won.Where(i => !before.Contains(i)).ToList();
                var merged = new List<int>(before);
                foreach (int i in won) if (!merged.Contains(i)) merged.Add(i);
                totalStars += merged.Count - before.Count;
                GamePrefs.SetString(StarsKey(group.Key), string.Join("|", merged.Select(i => i.ToString(CultureInfo.InvariantCulture))));
            }
        }
        SaveTotalStars(totalStars);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total stars = {0}", totalStars));

        GamePrefs.Save();
        Inventory.SaveCurrencyHash();
        ServerCall.UpdateProfile(Inventory.LogProfileUpdate, ServerCall.UploadProfileDataReason.CompleteObjectives);
    }

    /// <summary>The stored completed objective indexes of a level, in the order first completed; parts that are not numbers are skipped.</summary>
    public static List<int> ReadCompletedObjectives(int level)
    {
        if (level < 0) return new List<int>();
        return Inventory.ParseIds(GamePrefs.GetString(StarsKey(level), ""));
    }

    /// <summary>False for a star won in the last save that was not stored before; true otherwise.</summary>
    public static bool IsOldStar(int i) => _newStars.Count == 0 || !_newStars.Contains(i);

    /// <summary>The stored end of the crown chest's cooldown lies in the future.</summary>
    public static bool IsChestOnCoolDown() => User.GetCrownChestCooldownTime() > DateTime.Now;

    internal static string StarsKey(int level) => string.Format(CultureInfo.InvariantCulture, STARS_LEVEL_KEY, level);

    static Objectives() => EngineLoop.Resetting += Reset;

    internal static void Reset()
    {
        _configuredObjectives = new List<LevelObjective>();
        _activeObjectives = null;
        _newStars = new List<int>();
        CrownsWonThisTrack = 0;
    }
}
