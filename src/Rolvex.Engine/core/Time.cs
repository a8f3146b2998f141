namespace Rolvex.Engine;

/// <summary>Frame and fixed-step clocks of the engine loop.</summary>
public static class Time
{
    /// <summary>Length of one fixed step in seconds; the time scale never changes it.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Fixed steps run in one frame at most; the rest of a stall is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>Longest scaled frame time: a longer stall advances game time by this much only.</summary>
    public const float MaxDeltaTime = 0.25f;

    /// <summary>Scaled frame time (at most <see cref="MaxDeltaTime"/>).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real frame time, however long the frame took.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime => FixedStep;
    /// <summary>Scaled time since start (advances by <see cref="DeltaTime"/> every frame).</summary>
    public static double TimeSinceStart { get; internal set; }
    public static double UnscaledTime { get; internal set; }
    /// <summary>Scaled time of the fixed steps run so far.</summary>
    public static double FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static long FixedStepCount { get; internal set; }
    /// <summary>Real seconds since the engine started (the virtual clock when headless).</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    /// <summary>True while the fixed-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    static float timeScale = 1f;
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or positive");
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        TimeSinceStart = UnscaledTime = FixedTime = RealtimeSinceStartup = 0;
        FrameCount = 0; FixedStepCount = 0; InFixedStep = false;
        timeScale = 1f;
    }
}
