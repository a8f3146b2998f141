namespace Rolvex;

// The shared kinds the progression reads, until the race and track branches land in main; this file is
// removed then and the progression takes their PowerupType and Track.LevelType.

/// <summary>The power-up kinds; INVALID marks an empty loadout slot.</summary>
public enum PowerupType
{
    COOLDOWN_REDUCTION = 0, SPEED = 1, SHRINK = 2, JUMP = 3, GHOST = 4, DECOY = 5, BRICK_WALL = 6, SHIELD = 7,
    SHOCKWAVE = 8, RAM = 9, SLIME_TRAIL = 10, EMP = 11, TELEPORT = 12, LANE_SHIFT = 13, SHRINK_RAY = 14,
    BRAKE = 15, BOMB = 16, TOTAL = 17, INVALID = 18,
}

/// <summary>The built track; here only its level kinds.</summary>
public sealed class Track
{
    public enum LevelType { RACE = 0, ELIMINATION = 1, MENU = 2, MASSIVE = 3, TUTORIAL = 4, TIME_TRIAL = 5 }
}
