namespace Rolvex.Engine;

/// <summary>Process-level state: quitting, focus and background, headless mode.</summary>
public static class Application
{
    public static bool IsHeadless { get; internal set; } = true;
    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; private set; }
    public static int ExitCode { get; private set; }
    public static bool IsFocused { get; private set; } = true;
    public static EngineOptions Options { get; internal set; } = new();

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>The app is in the background: its window minimised.</summary>
    public static bool InBackground { get; private set; }

    /// <summary>Frames that stopped for this long (seconds) mean the app was away, as a minimised window is.</summary>
    public const double FRAMES_STOPPED_SECONDS = 1.0;

    /// <summary>
    /// Focus lost or regained (the input reads it from the window; tests may call it). A window without the focus
    /// still runs and shows the game: it has not gone to the background.
    /// </summary>
    public static void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        SceneGraph.Broadcast(c => c.OnApplicationFocus(focused));
    }

    /// <summary>Going to the background or coming back (a minimised window and its restore; tests may call it).</summary>
    public static void SetBackground(bool inBackground)
    {
        if (inBackground == InBackground) return;
        InBackground = inBackground;
        SceneGraph.Broadcast(c => c.OnApplicationPause(inBackground));
    }

    /// <summary>
    /// The window's state of this frame: minimised it is in the background; after frames that stopped for
    /// <see cref="FRAMES_STOPPED_SECONDS"/> or more it was away, and comes back now.
    /// </summary>
    public static void ReportWindow(bool minimised, double secondsWithoutFrames)
    {
        if (secondsWithoutFrames >= FRAMES_STOPPED_SECONDS) SetBackground(true);
        SetBackground(minimised);
    }

    /// <summary>Raised once when the application quits, after the components' quit callbacks (preferences are saved here).</summary>
    public static event Action Quitting;

    internal static void RaiseQuit()
    {
        IsQuitting = true;
        SceneGraph.Broadcast(c => c.OnApplicationQuit());
        Quitting?.Invoke();
    }

    internal static void Reset()
    {
        QuitRequested = false; IsQuitting = false; ExitCode = 0; IsFocused = true; InBackground = false;
        IsHeadless = true;
        Options = new();
    }
}
