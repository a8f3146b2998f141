namespace Rolvex.Core;

/// <summary>The level manager as the start-up and the preferences see it: whether it is initialised, its play-at-random mode and its initialisation.</summary>
public static class LevelData
{
    public static bool Exists => LevelsManager.instance.initialised;

    public static bool PlayAnyAtRandom
    {
        get => LevelsManager.instance.playAnyAtRandom;
        set => LevelsManager.instance.playAnyAtRandom = value;
    }

    public static void Initialise(int savedProgressionLevel) => LevelsManager.instance.initialise(savedProgressionLevel);

    internal static void Reset() => LevelsManager.ResetInstance();
}
