namespace Rolvex.Economy;

/// <summary>Where the player stands: the active and the last unlocked level, the race within it and the episode shown.</summary>
public static class Progression
{
    public const int MASSIVE_LEVEL_NUMBER = 99998;
    public const int TIME_TRIAL_LEVEL_NUMBER = 99999;
    public const int LEVELS_PER_EPISODE = 10;

    public static int ActiveLevel;
    public static int LastUnlockedLevel;
    public static int RaceIndex;
    public static int CurrentEpisode;
    public static int LastSeenEpisode;

    public static int LastUnlockedEpisode => LastUnlockedLevel <= 0 ? 0 : (LastUnlockedLevel - 1) / LEVELS_PER_EPISODE;
}
