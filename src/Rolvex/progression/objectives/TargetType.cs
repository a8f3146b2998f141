namespace Rolvex.Economy;

/// <summary>The race events objectives listen to; a target declares the events it takes as a mask.</summary>
[Flags]
public enum TargetType
{
    NONE = 0,
    /// <summary>The player finished a race; value: the time in centiseconds.</summary>
    TRACK_TIME = 1,
    /// <summary>The player won a race; value 1.</summary>
    WIN_TRACK = 2,
    /// <summary>The player fired a power-up; value: its <see cref="PowerupType"/>.</summary>
    USE_POWER_IN_TRACK = 4,
    /// <summary>The last race of the level was finished; id: the level, value 1.</summary>
    COMPLETE_LEVEL = 8,
}
