using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The level manager as the start-up and the preferences see it: whether it exists, its play-at-random mode and
/// its initialisation with the saved progression level. Until the track subsystem's LevelsManager is merged it
/// does only the progression part of that initialisation.
/// </summary>
public static class LevelData
{
    public static bool Exists => initialised;
    public static bool PlayAnyAtRandom;
    static bool initialised;

    public static void Initialise(int savedProgressionLevel)
    {
        if (initialised) return;
        initialised = true;
        Progression.LastUnlockedLevel = savedProgressionLevel;
        Progression.CurrentEpisode = Progression.LastSeenEpisode = Progression.LastUnlockedEpisode;
        Progression.RaceIndex = 0;
        Log.Info("LevelsManager, level: " + savedProgressionLevel);
    }

    internal static void Reset() { initialised = false; PlayAnyAtRandom = false; }
}
