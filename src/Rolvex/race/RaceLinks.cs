using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The entry points the race needs of neighbouring subsystems (the engine's
/// quality level). Each has a working default for a race run on its own (headless races
/// and tests) and is the one place where the subsystem is connected.
/// </summary>
public static class RaceLinks
{
    /// <summary>The engine's graphics quality level (0 or 3).</summary>
    public static Action<int> SetQualityLevel;

    static RaceLinks() => Reset();

    /// <summary>Back to the stand-alone defaults.</summary>
    public static void Reset()
    {
        SetQualityLevel = null;
    }
}
