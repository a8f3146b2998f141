/*
 * Turns a recording's bytes into raceData, taking them from the downloaded payload or from shipped
 * content. LoadRecording is an iterator, so nothing happens until it is first advanced; a caller
 * can spread it over frames, while LoadRecordingNow drains it in one call. It reads the level from
 * RaceState and Progression, so both must be set beforehand. The mode flags it sets decide how
 * playback treats the marbles, and PlayRecording refuses to start until _fileLoaded is true.
 */
using System.Collections;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Race;

public static partial class SimulationControl
{
    /// <summary>Resource path of a shipped recording: level number, race index.</summary>
    public const string SHIPPED_RECORDING_PATH = "recs/t{0}_{1}";

    /// <summary>
    /// Loads the level's recording: a massive race's or a time trial's downloaded payload, else the shipped one.
    /// Reads <see cref="RECORDS_PER_FRAME"/> records per step of the routine; the callback receives <see cref="fileLoaded"/>.
    /// </summary>
    public static IEnumerator LoadRecording(Action<bool> callback)
    {
        var type = RaceState.instance?.current_level?.type;
        _timeTrialMode = type == Track.LevelType.TIME_TRIAL;
        _timeMassiveMode = type == Track.LevelType.MASSIVE;
        // Cleared before the source is looked up, so a load that finds no bytes leaves nothing
        // playable.
        _fileLoaded = false;
        _playback = false;
        _extras = new List<RaceRecorder.ExtraInfo>();

        byte[] bytes = RecordingSource();
        if (bytes == null)
        {
            callback?.Invoke(false);
            yield break;
        }

        var reader = new RaceRecorder.Reader(bytes, _extras);
        raceData = reader.data;
        _frameIndexLoaded = 0;
        // Obstacle events index into this array, so its order must match the recording's
        // numbering.
        if (raceData != null && raceData.totalShufflers > 0)
            _shufflers = TrackObstacles.Collect(RaceState.instance?.current_level?.GameObject).ToArray();

        int records = 0;
        while (reader.ReadRecord())
        {
            _frameIndexLoaded = reader.framesCreated;
            // Counts first, then tests: 5000 records pause once, after record 4096.
            if (++records % RECORDS_PER_FRAME == 0) yield return null;
        }
        _frameIndexLoaded = reader.framesCreated;
        if (reader.error != null) Log.Error("The recording could not be loaded: " + reader.error);
        raceData = reader.Finish();
        // A new list instead of Clear(), which would also empty the one handed to the reader.
        _extras = new List<RaceRecorder.ExtraInfo>();
        if (raceData != null)
            Log.Info(Inv($"loading recording v{raceData.version}, signature:{raceData.signature}, frames:{_frameIndexLoaded}/{raceData.totalFrames}, race length: {raceData.totalSecsLength} segs."));
        _fileLoaded = reader.complete;
        callback?.Invoke(_fileLoaded);
    }

    /// <summary>Runs <see cref="LoadRecording"/> to its end at once (level set-up).</summary>
    public static bool LoadRecordingNow()
    {
        var routine = LoadRecording(null);
        while (routine.MoveNext()) { }
        return _fileLoaded;
    }

    static byte[] RecordingSource()
    {
        int level = Progression.ActiveLevel;
        // A massive race has no shipped fallback, whereas a time trial without a payload falls
        // through to the shipped path.
        if (level == Progression.MASSIVE_LEVEL_NUMBER)
        {
            if (payload != null && payload.Length > 0) return payload;
            Log.Info("waiting for loading massive payload...");
            return null;
        }
        if (level == Progression.TIME_TRIAL_LEVEL_NUMBER && payload != null && payload.Length > 0)
        {
            Log.Info(Inv($"loading payload.... {payload.Length} bytes."));
            return payload;
        }
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, SHIPPED_RECORDING_PATH, level, Progression.RaceIndex);
        return Content.Exists(path) ? Content.LoadBytes(path) : null;
    }
}
