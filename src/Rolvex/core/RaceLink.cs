namespace Rolvex.Core;

/// <summary>
/// What the app singleton needs of the running race (race state, race-scene controller).
/// The race state sets these when it is made (<c>RaceState.Create</c>); until then there is no race state.
/// </summary>
public static class RaceLink
{
    /// <summary>The level type of the race state's current level, or null when no race state exists.</summary>
    public static Func<Track.LevelType?> CurrentLevelType;
    /// <summary>The race is running (started and not finished).</summary>
    public static Func<bool> RaceRunning;
    /// <summary>Writes "reason" on the race-scene graph's blackboard and sends it the event "app" with a value.</summary>
    public static Action<string, string> SendAppEvent;

    /// <summary>The race state's check of a new frame-rate average; null when no race state exists.</summary>
    public static Action<float> ReportFPSCheck;

    static RaceLink() => Reset();

    internal static void Reset()
    {
        ReportFPSCheck = null;
        CurrentLevelType = () => null;
        RaceRunning = () => false;
        SendAppEvent = (_, _) => { };
    }
}
