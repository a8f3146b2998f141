namespace Rolvex.Core;

/// <summary>
/// Ordinals of the level types (RACE 0, ELIMINATION 1, MENU 2, MASSIVE 3, TUTORIAL 4, TIME_TRIAL 5) as the
/// start-up passes them until the track subsystem's level-type enumeration is merged.
/// </summary>
public static class LevelTypes
{
    public const int RACE = 0, ELIMINATION = 1, MENU = 2, MASSIVE = 3, TUTORIAL = 4, TIME_TRIAL = 5;
}
