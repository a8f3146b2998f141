using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// Who moves a race: the physics stepping itself (live), the race stepping it by hand (catch-up) or a recording
/// (playback). This holds the switches and the hand-over fields the race reads; catch-up and playback build on them.
/// </summary>
public static class SimulationControl
{
    /// <summary>Seconds in the background after which a race is not caught up.</summary>
    public const float MAX_BACKGROUND_INACTIVITY_TIMEOUT = 20f;

    public static bool AUTO_PLAY_AI_FROM_POPUP_DEBUG;
    public static bool paused;
    public static float timeScale = 1f;
    public static string challengeName;
    public static byte[] payload;
    public static string web_signature;
    public static int web_secs, web_cent;
    public static string specificDate;
    public static int timetrialRetries;
    public static float fastForwardTimeDiff;
    public static float fastForwardTimeDiffStart;

    static bool _recording;
    internal static bool _playback;
    internal static bool _fileLoaded;
    internal static bool _timeTrialMode;
    internal static bool _timeMassiveMode;
    internal static int _cameraBall;
    static RaceRecorder _recorder = new();

    public static bool AUTO_PLAY => AUTO_PLAY_AI_FROM_POPUP_DEBUG;

    /// <summary>The physics steps itself, or a recording plays, or the massive-race timing mode is on.</summary>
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
    public static int cameraBallIndex => _cameraBall;
    public static RaceRecorder recorder => _recorder;

    public static void DisableAutoSimulation() => autoSimulation = false;
    public static void EnabledAutoSimulation() => autoSimulation = true;

    /// <summary>At every level set-up: live stepping, nothing loaded, a fresh recorder.</summary>
    public static void ResetToFactorySettings(bool cleanPayload)
    {
        autoSimulation = true;
        paused = false;
        timeScale = 1f;
        _recording = false;
        _playback = false;
        _fileLoaded = false;
        _cameraBall = 0;
        _recorder = new RaceRecorder();
        if (cleanPayload) payload = null;
    }

    public static void StartRecording() => _recorder.StartRecording();

    /// <summary>Stops and saves the authoring recorder; nothing while it is not recording.</summary>
    public static void StopRecording()
    {
        if (_recorder.isRecording) _recorder.StopRecording(true);
    }

    /// <summary>Back to the values at process start (tests).</summary>
    public static void Reset()
    {
        ResetToFactorySettings(true);
        AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;
        _timeTrialMode = _timeMassiveMode = false;
        challengeName = web_signature = specificDate = null;
        web_secs = web_cent = timetrialRetries = 0;
        fastForwardTimeDiff = fastForwardTimeDiffStart = 0f;
    }
}
