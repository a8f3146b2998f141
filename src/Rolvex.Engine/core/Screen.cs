namespace Rolvex.Engine;

/// <summary>Size of the drawing surface in pixels (the window, or 1280x720 headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    static Screen() => EngineLoop.Resetting += () => { Width = 1280; Height = 720; };
    public static bool IsPortrait => Height > Width;
}
