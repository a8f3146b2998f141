namespace Rolvex.Race;

/// <summary>The sound identifiers the race plays, numbered as the sound manager's clip identifiers.</summary>
public enum RaceSound : ushort
{
    METAL_HIT = 44,
    BALL_FLOOR_BOUNCE = 51,
    BALL_HOLE = 82,
    BALLS_START = 87,
    COIN_COLLECTED_BY_MY_BALL = 103,
    COUNTDOWN = 107,
    COUNTDOWN_END = 108,
    CROWD_WOW = 110,
    CROWD_SUPER_WOW = 114,
    BALL_SIZE_INCREASE = 133,
    COIN_APPEAR = 145,
    MAGNET_HOLE = 144,
    RESPAWN = 166,
    SKULL = 172,
    STAR = 173,
    CAMERA_FLASH = 184,
}
