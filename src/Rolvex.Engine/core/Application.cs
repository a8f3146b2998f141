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

    /// <summary>Focus lost or regained (the window host calls it; tests may too). Losing focus counts as going to the background.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        SceneGraph.Broadcast(c => c.OnApplicationFocus(focused));
        SceneGraph.Broadcast(c => c.OnApplicationPause(!focused));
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
        QuitRequested = false; IsQuitting = false; ExitCode = 0; IsFocused = true;
        IsHeadless = true;
        Options = new();
    }
}
