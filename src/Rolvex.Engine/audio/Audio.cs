namespace Rolvex.Engine;

/// <summary>
/// The audio system: picks the backend on first use after an engine start (the device when one opens,
/// otherwise the recorder; always the recorder headless) and advances every playing source once a frame.
/// </summary>
public static class Audio
{
    static IAudioBackend backend;
    static readonly List<AudioSource> playing = new();
    static readonly FrameHook hook = new(Tick, Reset);

    /// <summary>Opens the sound device; replaced in tests.</summary>
    internal static Func<IAudioBackend> OpenDevice = RaylibAudioBackend.TryOpen;

    static readonly Ahead<IAudioBackend> openingAhead = new();

    /// <summary>Starts opening the sound device on a worker thread (while a window opens), so that the first sound finds it open.</summary>
    public static void OpenDeviceAhead()
    {
        var open = OpenDevice;
        openingAhead.Start(() => open());
    }

    public static IAudioBackend Backend
    {
        get
        {
            if (backend == null) Select();
            return backend;
        }
    }

    /// <summary>Where spatial sources are heard from: the main camera's position; null without a camera.</summary>
    public static System.Numerics.Vector3? ListenerPosition
    {
        get
        {
            var cam = Camera.Main;
            return cam != null && !cam.IsDestroyed ? cam.Transform.Position : null;
        }
    }

    /// <summary>The recording backend, or null while a device plays the sounds.</summary>
    public static NullAudioBackend Recorder => Backend as NullAudioBackend;

    static void Select()
    {
        hook.Ensure();
        if (Application.IsHeadless)
        {
            backend = new NullAudioBackend();
            Log.Info("Audio: headless, sounds are recorded and not played");
            return;
        }
        backend = openingAhead.TryTake(out var opened) ? opened : OpenDevice();
        if (backend != null)
        {
            Log.Info("Audio: playing through the audio device");
            return;
        }
        backend = new NullAudioBackend();
        Log.Info("Audio: no audio device opened, sounds are recorded and not played");
    }

    internal static void Track(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    internal static void Untrack(AudioSource source) => playing.Remove(source);

    static void Tick(float dt)
    {
        var listener = ListenerPosition;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            playing[i].Advance(dt, listener);
        }
    }

    static void Reset()
    {
        playing.Clear();
        backend?.Shutdown();
        backend = null;
        AudioClips.UnloadAll();
    }
}
