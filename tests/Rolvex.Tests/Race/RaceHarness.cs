using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Tests.Race;

/// <summary>A headless race on a master line (or on a window platform for pictures), with the tests' finish counting.</summary>
public sealed class RaceHarness : HeadlessRace
{
    public new TestRaceGame Game => (TestRaceGame)base.Game;

    /// <summary>The data directory of the races (the test run sets one inside its own temporary folder).</summary>
    public static string DataDir = Path.Combine(Path.GetTempPath(), "rolvex-race-harness");

    public RaceHarness(int marbles, int masterLine = 0, IPlatform platform = null, int seed = 11)
        : base(marbles, masterLine, platform, seed, QuietDataDir(), new TestRaceGame()) { }

    /// <summary>Empties every marble's power-up slots, for races that must not depend on the computer's power-ups.</summary>
    public RaceHarness WithoutPowerups()
    {
        foreach (var b in State.balls) Array.Fill(b.aiLoadout.slots, PowerupType.INVALID);
        return this;
    }

    /// <summary>The harness's data directory; the log stays off the console from the set-up on.</summary>
    static string QuietDataDir()
    {
        Log.ToConsole = false;
        return DataDir;
    }
}
