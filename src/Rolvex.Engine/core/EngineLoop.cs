using System.Diagnostics;

namespace Rolvex.Engine;

/// <summary>
/// The frame loop: input, main-thread queue, fixed steps (per-step callbacks, then the physics step and its
/// callbacks), per-frame callbacks, routines, late callbacks, destructions and scene loads, then drawing (not in a
/// frame that built a scene).
/// </summary>
public static class EngineLoop
{
    static IPlatform platform;
    static double lastNow;
    static double fixedAccumulator;
    static readonly Stopwatch wall = new();

    public static IPlatform Platform => platform;

    /// <summary>The physics layer registers its world here.</summary>
    public static IPhysicsStepper Physics { get; set; }

    /// <summary>Hooks run at fixed points of every frame (renderers, UI input, audio streaming); <see cref="BeforeDraw"/> runs after the scene loads of the frame, just before it is drawn.</summary>
    public static event Action BeforeUpdate, AfterLateUpdate, BeforeDraw, FrameEnded;

    /// <summary>
    /// Raised first by <see cref="Reset"/>: every type of the engine's modules and of the game that keeps state in statics
    /// subscribes its own reset in its static constructor, so that a type never used has nothing to clear.
    /// </summary>
    public static event Action Resetting;

    /// <summary>Prepares a fresh engine on a platform (all scenes, templates and state cleared).</summary>
    public static void Init(EngineOptions options, IPlatform host)
    {
        Reset();
        options ??= new EngineOptions();
        Application.Options = options;
        platform = host ?? new HeadlessPlatform();
        Application.IsHeadless = platform.IsHeadless;
        AppPaths.SetDataDir(options.DataDir);
        if (options.Seed.HasValue) Rng.Seed(options.Seed.Value); else Rng.Randomize();
        platform.Init(options);
        lastNow = platform.Now;
        wall.Restart();
    }

    /// <summary>Clears every static part of the engine (tests start from here).</summary>
    public static void Reset()
    {
        Resetting?.Invoke();
        // the loop's own parts, reset after the rest in this order: the physics stepper, then scenes and objects
        // (their lists emptied), routines, templates, the main-thread queue, the clock, the application, the render hooks
        // a stepper set by hand (tests) is dropped too, so the physics layer registers itself afresh
        var physics = Physics;
        Physics = null;
        physics?.Reset();
        SceneManager.Reset();
        SceneGraph.Reset();
        Coroutines.Reset();
        Templates.Reset();
        MainThread.Reset();
        Time.Reset();
        Application.Reset();
        RenderHooks.Reset();
        fixedAccumulator = 0;
        BeforeUpdate = AfterLateUpdate = BeforeDraw = FrameEnded = null;
        platform = null;
        lastNow = 0;
        wall.Reset();
    }

    /// <summary>Runs one frame with the time elapsed on the platform's clock (exactly 1/60 s when headless or before an <see cref="Init"/>).</summary>
    public static void Frame()
    {
        if (platform == null || platform.IsHeadless) { Frame(Time.FixedStep); return; }
        double now = platform.Now;
        double dt = now - lastNow;
        lastNow = now;
        Frame((float)dt);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds (game time advances by at most <see cref="Time.MaxDeltaTime"/>).</summary>
    public static void Frame(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f;
        Time.FrameCount++;
        // the real time is reported as it is; only the game time it drives is clamped after a stall
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.DeltaTime = MathF.Min(unscaledDelta * Time.TimeScale, Time.MaxDeltaTime);
        Time.UnscaledTime += unscaledDelta;
        Time.TimeSinceStart += Time.DeltaTime;
        Time.RealtimeSinceStartup = platform?.Now ?? Time.UnscaledTime;

        platform?.PollInput();
        MainThread.Drain();
        SceneGraph.RunPendingStarts();

        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        const double eps = 1e-7;
        while (fixedAccumulator + eps >= Time.FixedStep)
        {
            if (steps == Time.MaxStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= Time.FixedStep;
            steps++;
            FixedStep();
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;

        SceneGraph.RunPendingStarts();
        BeforeUpdate?.Invoke();
        SceneGraph.RunUpdate();
        Coroutines.Tick();
        SceneGraph.RunLateUpdate();
        AfterLateUpdate?.Invoke();
        SceneGraph.ApplyDestroys();
        bool built = SceneManager.ApplyPending();
        SceneGraph.ApplyDestroys();

        // a scene built in this frame is first drawn in the next, once its components have started and updated: drawn
        // now it would show what its builder left before they set it up (the screen keeps the last frame meanwhile)
        if (!built)
        {
            BeforeDraw?.Invoke();
            platform?.Render();
            platform?.EndFrame();
            if (platform is { FrameShown: true }) SceneManager.FrameDrawn();
        }
        else if (platform is { IsHeadless: true }) platform.EndFrame();
        FrameEnded?.Invoke();
    }

    static void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            SceneGraph.RunPendingStarts();
            SceneGraph.RunFixedUpdate();
            Time.FixedTime += Time.FixedStep;
            Time.FixedStepCount++;
            Physics?.OnFixedStep(Time.FixedStep);
        }
        finally { Time.InFixedStep = false; }
    }

    /// <summary>
    /// A headless frame that ends with a request in flight lasts its 1/60 s of real time, as a frame on screen
    /// does: waiting for a server then costs the frames it costs in a window, not thousands of empty ones.
    /// </summary>
    static void KeepPaceWhileAwaitingReplies(TimeSpan frameStart)
    {
        if (Http.InFlight == 0) return;
        var left = TimeSpan.FromSeconds(Time.FixedStep) - (wall.Elapsed - frameStart);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    /// <summary>
    /// Runs frames until the frame limit, a quit request or the window closing; returns the exit code. The options are
    /// checked before (<see cref="StartupChecks.Check"/>: it sets the data directory and opens the --log file).
    /// </summary>
    public static int Run(EngineOptions options, IPlatform host, Action boot)
    {
        // the log opens before the platform starts, so that a host failing to start says why in the file too
        string logFile = string.IsNullOrEmpty(options.LogFile) ? AppPaths.DataFile("rolvex.log") : AppPaths.CheckedPath(options.LogFile, "--log");
        if (Log.FilePath != logFile) Log.OpenFile(logFile);
        Log.Info($"Engine starting, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process start");
        // the sound device opens on a worker while the window opens
        if (host is { IsHeadless: false }) Audio.OpenDeviceAhead();
        Init(options, host);
        try
        {
            boot?.Invoke();
            while (!Application.QuitRequested && !platform.CloseRequested)
            {
                var frameStart = wall.Elapsed;
                Frame();
                if (options.Frames > 0 && Time.FrameCount >= options.Frames) break;
                if (platform.IsHeadless) KeepPaceWhileAwaitingReplies(frameStart);
            }
            if (!string.IsNullOrEmpty(options.Screenshot))
            {
                if (platform.SaveScreenshot(options.Screenshot)) Log.Info($"Screenshot saved to {options.Screenshot}");
                else Log.Warning($"No screenshot could be taken on this host ({options.Screenshot})");
            }
            Application.RaiseQuit();
            SceneGraph.ApplyDestroys();
            return Application.ExitCode;
        }
        finally
        {
            platform.Shutdown();
            Log.Info($"Engine stopped after {Time.FrameCount} frames ({wall.Elapsed.TotalSeconds:0.00} s wall)");
            Log.CloseFile();
        }
    }
}
