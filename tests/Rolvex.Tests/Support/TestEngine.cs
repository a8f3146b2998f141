using Rolvex.Engine;

namespace Rolvex.Tests.Support;

/// <summary>A fresh engine for a test, with its data in a new temporary directory.</summary>
public static class TestEngine
{
    public static string NewTempDir(string prefix = "rolvex-test")
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Initialises the engine headless (or on the given platform); returns the data directory.</summary>
    public static string Init(IPlatform platform = null)
    {
        Log.ToConsole = false;
        string dir = NewTempDir();
        EngineLoop.Init(new EngineOptions { Headless = platform == null || platform.IsHeadless, DataDir = dir }, platform ?? new HeadlessPlatform());
        return dir;
    }
}
