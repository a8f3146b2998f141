using System.Globalization;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// Who moves a race: the physics stepping itself (live), the race stepping it by hand after the background
/// (catch-up) or a loaded recording (playback). It also keeps what the online flows hand to a time trial or a
/// massive race, loads recordings, and owns the recorder that authoring uses.
/// </summary>
public static partial class SimulationControl
{
    /// <summary>Seconds in the background after which a race is not caught up.</summary>
    public const float MAX_BACKGROUND_INACTIVITY_TIMEOUT = 20f;
    /// <summary>Records read per rendered frame when a recording loads as a routine.</summary>
    public const int RECORDS_PER_FRAME = 4096;

    public static bool AUTO_PLAY_AI_FROM_POPUP_DEBUG;
    public static bool paused;
    public static float timeScale = 1f;
    public static string challengeName;
    public static byte[] payload;
    /// <summary>The time trial's signature downloaded from the game server; the time-trial track is built from it.</summary>
    public static string web_signature;
    public static int web_secs, web_cent;
    public static string specificDate;
    public static int timetrialRetries;
    public static float fastForwardTimeDiff;
    public static float fastForwardTimeDiffStart;

    static bool _recording;
    public static RaceRecorder.RaceData raceData;
    internal static bool _playback;
    static float _playbackHead;
    static int _frameIndexLoaded;
    internal static bool _fileLoaded;
    static float _pitch = 1f;
    static bool _setPitch;
    static RaceRecorder _recorder = new();
    static IShuffler[] _shufflers = Array.Empty<IShuffler>();
    static List<RaceRecorder.ExtraInfo> _extras = new();
    internal static bool _timeTrialMode;
    internal static bool _timeMassiveMode;

    public static bool AUTO_PLAY => AUTO_PLAY_AI_FROM_POPUP_DEBUG;

    /// <summary>The physics steps itself, or a recording plays, or a massive race runs.</summary>
    public static bool simulationInProgress => autoSimulation || playback || _timeMassiveMode;

    /// <summary>The physics engine's automatic-stepping switch.</summary>
    public static bool autoSimulation
    {
        get => Physics.AutoSimulation;
        set => Physics.AutoSimulation = value;
    }

    /// <summary>A recording drives the race's own marbles (not a time-trial ghost).</summary>
    public static bool playback => _playback && !_timeTrialMode;
    public static bool recording => _recording;
    public static bool fileLoaded => _fileLoaded;
    public static int cameraBallIndex => raceData?.cameraBall ?? 0;
    public static RaceRecorder recorder => _recorder;
    /// <summary>The play head: seconds of recording time since playback started.</summary>
    public static float playbackHead => _playbackHead;

    public static void DisableAutoSimulation() => autoSimulation = false;
    public static void EnabledAutoSimulation() => autoSimulation = true;

    /// <summary>
    /// At every level set-up, the menu's too: live stepping, no playback mode (a loaded recording sets its own),
    /// nothing loaded, a fresh recorder.
    /// </summary>
    public static void ResetToFactorySettings(bool cleanPayload)
    {
        autoSimulation = true;
        _timeTrialMode = _timeMassiveMode = false;
        paused = false;
        timeScale = 1f;
        _recording = false;
        _playback = false;
        _fileLoaded = false;
        _pitch = 1f;
        _setPitch = false;
        _recorder = new RaceRecorder();
        _shufflers = Array.Empty<IShuffler>();
        _extras = new List<RaceRecorder.ExtraInfo>();
        if (cleanPayload) payload = null;
    }

    /// <summary>The signature a recording must carry to be played on the current level.</summary>
    public static string GetTrackSignature()
    {
        if (Progression.ActiveLevel == Progression.TIME_TRIAL_LEVEL_NUMBER) return web_signature;
        if (Progression.ActiveLevel == Progression.MASSIVE_LEVEL_NUMBER) return raceData?.signature;
        return LevelsManager.instance?.GetNormalTrackSignature()?.Trim() ?? "";
    }

    /// <summary>Every rendered frame, first: playback (the time-trial ghost too), then the authoring recorder's frame.</summary>
    public static void EnterFrame(float deltaTime)
    {
        RaceWarmUp.Advance();
        if (paused) return;
        if (_playback) playMovie(deltaTime, true);
        _recorder.EnterFrame(deltaTime);
    }

    public static void StartRecording(bool tutorialToo = false) => _recorder.StartRecording(tutorialToo);

    /// <summary>Stops and saves the authoring recorder; nothing while it is not recording.</summary>
    public static void StopRecording()
    {
        if (_recorder.recording) _recorder.StopRecording(true);
    }

    /// <summary>The loaded recording's time-trial checkpoint with that index (first in load order), else 0.</summary>
    public static float GetTimetrialCheckPointValue(byte index)
    {
        if (raceData == null) return 0f;
        foreach (var x in raceData.extraInfo)
            if (x.type == RaceRecorder.ExtraInfoType.TIMETRIAL_CHECK_POINT && x.byteValue == index) return x.singleValue;
        return 0f;
    }

    /// <summary>The loaded recording's first start-crane rotation, else zero.</summary>
    public static System.Numerics.Vector3 GetCraneRotation()
    {
        if (raceData == null) return System.Numerics.Vector3.Zero;
        foreach (var x in raceData.extraInfo)
            if (x.type == RaceRecorder.ExtraInfoType.CRANE_ROTATION) return x.v;
        return System.Numerics.Vector3.Zero;
    }

    static SimulationControl() => EngineLoop.Resetting += Reset;

    /// <summary>Back to the values at process start (tests).</summary>
    public static void Reset()
    {
        ResetToFactorySettings(true);
        AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;
        raceData = null;
        _playbackHead = 0f;
        _frameIndexLoaded = 0;
        challengeName = web_signature = specificDate = null;
        web_secs = web_cent = timetrialRetries = 0;
        fastForwardTimeDiff = fastForwardTimeDiffStart = 0f;
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
