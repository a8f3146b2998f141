using Rolvex.Engine;
using Rolvex.Tests.Support;

namespace Rolvex.Tests;

/// <summary>A headless engine on a fresh temporary data directory that collects the log; disposing resets it and deletes the directory.</summary>
public sealed class HeadlessEngine : IDisposable
{
    readonly object gate = new();
    readonly List<(LogLevel level, string text)> lines = new();

    public HeadlessEngine()
    {
        DataDir = TestEngine.NewTempDir();
        Log.LineWritten += Collect;
        Restart();
    }

    public string DataDir { get; }

    /// <summary>Resets every static part of the engine and starts again on the same data directory.</summary>
    public void Restart() => EngineLoop.Init(new EngineOptions { Headless = true, DataDir = DataDir }, new HeadlessPlatform());

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Frame();
    }

    public bool Logged(LogLevel level, string fragment)
    {
        lock (gate) return lines.Exists(l => l.level == level && l.text.Contains(fragment, StringComparison.Ordinal));
    }

    void Collect(LogLevel level, string text)
    {
        lock (gate) lines.Add((level, text));
    }

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        EngineLoop.Reset();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
