namespace Rolvex;

/// <summary>What the track reads of the race state: whether one exists and the current level's type.</summary>
public static class TrackLevel
{
    public static bool RaceRunning { get; set; }
    public static Track.LevelType CurrentType { get; set; } = Track.LevelType.RACE;
}
