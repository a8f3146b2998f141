using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Startup;

/// <summary>
/// An engine reset after a played session leaves every static of the game and the engine as a fresh process has
/// it, so that no state leaks from one test (or one boot) into the next.
/// </summary>
public class StaticResetTests
{
    [Fact]
    public void Reset_after_the_tutorial_and_a_level_leaves_every_static_as_a_fresh_process_has_it()
    {
        string dir = TestEngine.NewTempDir("rolvex-statics");
        try
        {
            var (code, output, errors) = ChildProcess.Run(TimeSpan.FromMinutes(4), "statics-reset", dir);
            Assert.True(code == 0, output + errors);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // the session played through: the tutorial, the menu and a level with its popups, until the autoplay quit
            Assert.Contains("played: level played, back on the menu", lines);
            var leaks = lines.Where(l => l.StartsWith("leak ", StringComparison.Ordinal)).ToList();
            Assert.True(leaks.Count == 0, "statics not reset:\n" + string.Join("\n", leaks));
            Assert.Contains(lines, l => l.StartsWith("compared ", StringComparison.Ordinal));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>The child: the fresh statics, a session played by the autoplay, a reset, and every field that differs.</summary>
    internal static int RunChild(string dataDir)
    {
        Log.ToConsole = false;
        StaticsSnapshot.InitialiseAll();
        var fresh = StaticsSnapshot.Take();

        bool played = false;
        void Watch(LogLevel level, string line) => played |= line.Contains("Autoplay: level played, back on the menu", StringComparison.Ordinal);
        Log.LineWritten += Watch;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = dataDir, Server = "none", Autoplay = true, Seed = 1 }, new HeadlessPlatform());
        Game.Boot();
        int frames = 0;
        while (!Application.QuitRequested && frames < 60_000) { EngineLoop.Frame(); frames++; }
        Log.LineWritten -= Watch;
        if (played) Console.Out.WriteLine("played: level played, back on the menu");
        Console.Out.WriteLine($"frames {frames}, quit {Application.QuitRequested}");

        EngineLoop.Reset();
        var after = StaticsSnapshot.Take();
        foreach (var line in StaticsSnapshot.Differences(fresh, after)) Console.Out.WriteLine("leak " + line);
        Console.Out.WriteLine($"compared {fresh.Count} fields");
        return 0;
    }
}
