using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Tests.Support;

/// <summary>A fresh engine for a test, with its data in a new temporary directory.</summary>
public static class TestEngine
{
    const string RunPrefix = "rolvex-tests-";
    static readonly object gate = new();
    static string runDir;

    /// <summary>
    /// The one temporary folder of this test run ("rolvex-tests-PID-…" under the system's), removed when the run ends;
    /// folders left by runs whose process is gone (killed) are removed when the next run starts.
    /// </summary>
    public static string RunDir
    {
        get
        {
            lock (gate)
            {
                if (runDir != null) return runDir;
                RemoveLeftovers();
                runDir = Path.Combine(Path.GetTempPath(), RunPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
                Directory.CreateDirectory(runDir);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(runDir);
                return runDir;
            }
        }
    }

    /// <summary>A new folder inside <see cref="RunDir"/>.</summary>
    public static string NewTempDir(string prefix = "rolvex-test")
    {
        var dir = Path.Combine(RunDir, prefix + "-" + Guid.NewGuid().ToString("N"));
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

    static void RemoveLeftovers()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), RunPrefix + "*"))
        {
            string[] parts = Path.GetFileName(dir)[RunPrefix.Length..].Split('-');
            if (int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && !Running(pid)) Remove(dir);
        }
    }

    static bool Running(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

static class TestRunSetup
{
    /// <summary>Shared harnesses keep their data inside this run's temporary folder.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => Rolvex.Tests.Race.RaceHarness.DataDir = Path.Combine(TestEngine.RunDir, "rolvex-race-harness");
}
