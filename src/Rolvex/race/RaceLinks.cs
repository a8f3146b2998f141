using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The entry points the race needs of neighbouring subsystems (the time trial and the engine's
/// quality level). Each has a working default for a race run on its own (headless races
/// and tests) and is the one place where the subsystem is connected.
/// </summary>
public static class RaceLinks
{
    /// <summary>The engine's graphics quality level (0 or 3).</summary>
    public static Action<int> SetQualityLevel;
    /// <summary>The time trial's split display with a time.</summary>
    public static Action<float> ShowTimeTrialSplit;
    /// <summary>The time trial's ghost marble object, which playback moves (null without one).</summary>
    public static Func<GameObject> TimeTrialGhost;
    /// <summary>Flashes the time trial's ghost marble.</summary>
    public static Action FlashTimeTrialGhost;

    static RaceLinks() => Reset();

    /// <summary>Back to the stand-alone defaults.</summary>
    public static void Reset()
    {
        ShowTimeTrialSplit = null;
        TimeTrialGhost = null;
        FlashTimeTrialGhost = null;
        SetQualityLevel = null;
    }
}
