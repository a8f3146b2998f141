namespace Rolvex.Engine;

/// <summary>Creates the platform hosts.</summary>
public static partial class Platforms
{
    /// <summary>
    /// The windowed host (Raylib); falls back to headless until the render backend provides it. Given the options, it
    /// starts opening its window at once, on a thread of its own, while the start-up goes on.
    /// </summary>
    public static IPlatform CreateWindow(EngineOptions options = null)
    {
        var host = CreateWindowHost?.Invoke() ?? new HeadlessPlatform();
        if (options != null && host is RaylibPlatform window) window.OpenAhead(options);
        return host;
    }

    /// <summary>False where a window cannot open at all (no X display): it then fails before any frame.</summary>
    public static bool DisplayThere => !DisplayProbe.NoDisplay;

    /// <summary>Starts loading the GL libraries a window needs, on a thread of their own (before the options are even read).</summary>
    public static void LoadWindowLibrariesAhead() => WindowOpening.LoadLibrariesAhead();

    internal static Func<IPlatform> CreateWindowHost = () => new RaylibPlatform();
}
