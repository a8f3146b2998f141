using System.Collections;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>
/// The process-wide keeper of the level data: block-type and segment catalogues, the master list of
/// level signatures, and the state of the track being built.
/// </summary>
public sealed partial class LevelsManager
{
    public static LevelsManager instance { get; private set; } = new();

    public string[] tracks_signatures = Array.Empty<string>();
    public bool initialised;
    public readonly SegmentLoader segmentLoader = new();
    public Dictionary<string, SegmentDto> segmentsSourceDTOs = new();
    public List<SegmentDto> segmentsSourceDTOsList = new();
    public OrderedMap segmentsSourceStartsOnlyDTOs = new();
    public OrderedMap segmentsSourceEndsOnlyDTOs = new();
    public static List<BlockTypeDto> blockTypeDtos = new();
    public readonly string[] tutorial_signatures = { "69.26.27.29", "77.70", "76.21", "90.22.3.38.39", "62.22.3.2" };
    public const string MASSIVE_FALLBACK_SIGNATURE = "139.132.22.129.130.15.91.14.128.21.141.136";
    public int totalBalls;
    public string track_signature;
    public List<SegmentDto> track = new();
    public Segment[] segments = Array.Empty<Segment>();
    public bool customSignature;
    public string lastError;
    public bool playAnyAtRandom;

    /// <summary>
    /// Whether the last signature build succeeded. A failed build is never placed: the race-scene controller
    /// checks this (or the result of <see cref="setLevelBasedOnCurrentLevel"/>) before racing.
    /// </summary>
    public bool trackBuildSucceeded { get; private set; }

    static LevelsManager() => EngineLoop.Resetting += ResetInstance;

    /// <summary>Starts from a fresh, empty instance (tests, tools).</summary>
    public static void ResetInstance()
    {
        instance = new LevelsManager();
        blockTypeDtos = new List<BlockTypeDto>();
    }

    /// <summary>One-time initialisation at start-up; later calls do nothing.</summary>
    public void initialise(int progressionLevel)
    {
        if (initialised) return;
        segmentLoader.OnErrorMessage += Log.Error;
        loadBlockTypesLocally();
        GameUtils.catchProfileTime("loadBlockTypesLocally");
        loadSegmentsLocally();
        GameUtils.catchProfileTime("loadSegmentsLocally");
        loadLevelsLocally();
        GameUtils.catchProfileTime("loadLevelsLocally");
        loadLevelObjectivesLocally();
        GameUtils.catchProfileTime("loadLevelObjectivesLocally");
        loadCollectiblesLocally();
        GameUtils.catchProfileTime("loadCollectiblesLocally");
        Inventory.ReadStoredInventory();
        Progression.LastUnlockedLevel = progressionLevel;
        Progression.CurrentEpisode = Progression.LastUnlockedEpisode;
        Progression.LastSeenEpisode = Progression.LastUnlockedEpisode;
        Progression.RaceIndex = 0;
        Log.Info("LevelsManager, level: " + progressionLevel);
        initialised = true;
    }

    /// <summary>The block-type catalogue, loaded first when it is empty.</summary>
    public static List<BlockTypeDto> GetBlockTypes()
    {
        if (blockTypeDtos == null || blockTypeDtos.Count == 0) loadBlockTypesLocally();
        return blockTypeDtos;
    }

    public static void loadBlockTypesLocally()
    {
        var list = LoadRecords<BlockTypeDto>(RecordPrefetch.BLOCKS, RecordCheck.Problem);
        blockTypeDtos = list;
        Log.Info($"block type dtos loaded locally. total_dtos:{list.Count}");
    }

    public void loadSegmentsLocally()
    {
        var list = LoadRecords<SegmentDto>(RecordPrefetch.SEGMENTS, RecordCheck.Problem);
        loadSegmentsSources(list.ToArray(), recordsChecked: true);
        Log.Info($"segmentsDTO loaded locally. version:{segmentLoader.LoaderVersion}, total_dtos:{segmentsSourceDTOs.Count}, last change:{segmentLoader.lastChange}");
    }

    /// <summary>
    /// Rebuilds the segment catalogue. A record that fails its check, a repeated id or a segment without blocks
    /// is invalid data: it is reported and left out (the first record of an id is kept). Records that passed the
    /// check as they were read (<paramref name="recordsChecked"/>) are not checked again.
    /// </summary>
    public void loadSegmentsSources(SegmentDto[] segmentsDtos, bool recordsChecked = false)
    {
        segmentsSourceDTOs = new Dictionary<string, SegmentDto>();
        segmentsSourceDTOsList = new List<SegmentDto>();
        segmentsSourceStartsOnlyDTOs = new OrderedMap();
        segmentsSourceEndsOnlyDTOs = new OrderedMap();
        if (segmentsDtos == null) return;
        foreach (var dto in segmentsDtos)
        {
            if (dto == null) continue;
            if (!recordsChecked && RecordCheck.Problem(dto) is { } problem) { Log.Error($"Invalid segment data: segment {dto.id}, refused: {problem}"); continue; }
            if (segmentsSourceDTOs.ContainsKey(dto.id)) { Log.Error($"Invalid segment data: repeated segment id {dto.id}, the first one is kept"); continue; }
            if (dto.blocks.blocks == null || dto.blocks.blocks.Length == 0) { Log.Error($"Invalid segment data: segment {dto.id} has no blocks"); continue; }
            segmentsSourceDTOs.Add(dto.id, dto);
            segmentsSourceDTOsList.Add(dto);
            if (dto.type == Segment.SegmentType.END) segmentsSourceEndsOnlyDTOs.Add(dto.id, dto);
            else if (dto.type == Segment.SegmentType.START) segmentsSourceStartsOnlyDTOs.Add(dto.id, dto);
        }
    }

    public void loadLevelsLocally()
    {
        var text = LoadText("levels/master");
        if (text == null) { Log.Error("Unable to load master levels."); return; }
        parseStringAndLoadSignatures(text);
    }

    /// <summary>Replaces the master list by the lines of the text (CR LF, CR or LF).</summary>
    public void parseStringAndLoadSignatures(string txt) =>
        tracks_signatures = (txt ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');

    public void loadLevelObjectivesLocally() => LoadRecord<ObjectivesDto>(RecordPrefetch.OBJECTIVES, "level objectives", Objectives.Init);

    public void loadCollectiblesLocally() => LoadRecord<MarbleCollectionDto>(RecordPrefetch.COLLECTIBLES, "the marble collection", Collectibles.Init);

    /// <summary>
    /// Gives init the record of a file: the one read ahead at start-up when the file is unchanged since, or read here.
    /// A file not shipped or not read is logged (what names the record).
    /// </summary>
    static void LoadRecord<T>(string path, string what, Action<T> init) where T : class
    {
        var record = RecordPrefetch.TryTake(path, out bool ok, out T ahead, out _) && ok ? ahead : null;
        string text = null;
        if (record == null && (text = LoadText(path)) == null) { Log.Error($"Unable to load {what} resource."); return; }
        try { init(record ?? TrackJson.Read<T>(text)); }
        catch (Exception e) { Log.Error($"Unable to load {what}. error:" + e.Message); }
    }

    /// <summary>A text resource, or none when it is not shipped.</summary>
    static string LoadText(string path) => Content.Exists(path) ? Content.LoadText(path) : null;

    /// <summary>
    /// The records of a folder's files in file-name order; a file that does not read or check is logged and left out.
    /// A file read ahead at start-up with the same check (<see cref="RecordPrefetch"/>) and unchanged since is not read again.
    /// </summary>
    static List<T> LoadRecords<T>(string folder, Func<T, string> check) where T : class
    {
        var list = new List<T>();
        foreach (var file in Content.ListFolder(folder))
        {
            if (!RecordPrefetch.TryTake(file, out bool ok, out T record, out string refusal))
            {
                var text = Content.LoadText(file);
                if (text == null) continue;
                ok = RecordCheck.TryReadFile(file, text, check, out record, out refusal);
            }
            if (ok) list.Add(record);
            else Log.Error(refusal);
        }
        return list;
    }

    public string getFileVersionInfo() => segmentLoader.getFileVersionInfo() + ", segments: " + segmentsSourceDTOs.Count;

    /// <summary>The segment archive's name in the storage bucket.</summary>
    public const string SEGMENTS_ARCHIVE = "segments.zip";

    /// <summary>
    /// Downloads the storage bucket's segment archive and replaces the segment catalogue with its records (block types
    /// and the master list stay). A failed download or an archive the loader refuses is logged and leaves the catalogue
    /// as it was; <paramref name="done"/> receives whether the catalogue was replaced.
    /// </summary>
    public IEnumerator loadSegmentsDTOsFromServer(Action<bool> done = null)
    {
        string bucket = Online.GameServerAddress.BucketUrl;
        if (bucket == null)
        {
            Log.Error("The segments cannot be downloaded: no game server");
            done?.Invoke(false);
            yield break;
        }
        HttpResult reply = null;
        Http.GetBytes(bucket + SEGMENTS_ARCHIVE, r => reply = r, Http.DefaultTimeout);
        while (reply == null) yield return null;
        if (!reply.Success)
        {
            Log.Error(reply.Error ?? "HTTP " + reply.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            done?.Invoke(false);
            yield break;
        }
        List<SegmentDto> list;
        using (var stream = new MemoryStream(reply.Bytes)) list = segmentLoader.Load(stream);
        if (list == null)
        {
            // the loader has reported why; the shipped catalogue stays
            done?.Invoke(false);
            yield break;
        }
        loadSegmentsSources(list.ToArray());
        Log.Info($"<color=#110099>segmentsDTO downloaded from server. {segmentLoader.getFileVersionInfo()}, total_dtos:{segmentsSourceDTOs.Count}</color>");
        done?.Invoke(true);
    }

    public void setDebugMasterTrackIndex(int v)
    {
        Progression.DebugJumpToMasterTrack(v - 1);
        customSignature = false;
        refreshTrackUI();
    }

    public void refreshTrackUI() => AssetsManager.instance?.refreshTrackNumber((ushort)Progression.ActiveLevel);

    public bool IsTrackAvailable()
    {
        int i = Progression.GetMasterTrackIndex();
        return i < tracks_signatures.Length && i < Progression.TrackListLength;
    }

    public void increaseTrackIndex() { Progression.IncrementProgression(); refreshTrackUI(); }

    public void resetTrackToLevel() { Progression.RaceIndex = 0; refreshTrackUI(); }

    public Track.LevelType getNextLevelType() => Progression.GetTypeForLevel(Progression.ActiveLevel);

    public bool IsFirstTrackFromStation() => Progression.RaceIndex == 0;
}
