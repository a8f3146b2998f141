namespace Rolvex;

/// <summary>What a trigger box does; stored by ordinal in the segment records.</summary>
public enum BoxTriggerType
{
    NOT_USED = 0,
    START = 1,
    TANK_HOLE = 2,
    TELEPORT = 3,
    FROG_MONSTER = 4,
    FROG_MONSTER_OPEN_MOUTH = 5,
    FINISH = 6,
    HIT_FLOOR = 7,
    SUPERLOOP_IN = 8,
    SUPERLOOP_OUT = 9,
    BOT_ACTION = 10,
    ZOOM_OUT = 11,
    TUTORIAL = 12,
    MAGNET = 13,
}
