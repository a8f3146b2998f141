namespace Rolvex.Engine;

/// <summary>Creates the platform hosts.</summary>
public static partial class Platforms
{
    /// <summary>The windowed host (Raylib); falls back to headless until the render backend provides it.</summary>
    public static IPlatform CreateWindow() => CreateWindowHost?.Invoke() ?? new HeadlessPlatform();

    internal static Func<IPlatform> CreateWindowHost = () => new RaylibPlatform();
}
