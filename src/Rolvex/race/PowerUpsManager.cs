using Rolvex.Economy;

namespace Rolvex.Race;

/// <summary>
/// The power-up tables (effect time, cooldown, start cooldown, unlock level) and the player's power-up manager:
/// per-track usage counts and the player's power-ups fired from the HUD buttons. The race-scene and menu
/// controllers own one each.
/// </summary>
public partial class PowerUpsManager
{
    public const int KINDS = (int)PowerupType.TOTAL;
    const int NO_LIMIT = 999999999;
    const int OPEN_TO_ALL_LEVEL = 37;

    /// <summary>Effect seconds per kind.</summary>
    public static readonly float[] PowerupEffectTime = { 10f, 3f, 4f, 0f, 4f, 10f, 5f, 6f, 0f, 0.25f, 0f, 0.8f, 0f, 0f, 0f, 1f, 5f };
    /// <summary>Cooldown seconds per kind: a HUD button's charge time, a computer marble's wait after a use.</summary>
    public static readonly float[] PowerupChargeUpSpeed = { 10f, 15f, 6f, 9f, 12f, 1.5f, 15f, 12f, 9f, 7f, 1f, 20f, 1f, 1f, 1f, 7f, 15f };
    /// <summary>The cooldown a race starts with, TOTAL and INVALID included.</summary>
    public static readonly float[] PowerupChargeUpSpeedAtStart =
        { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f, 0.5f, 0.5f, 5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 5f, 0.5f, 0.5f };

    /// <summary>The kinds below level 37 in the order they open, with their unlock levels.</summary>
    static readonly (PowerupType kind, int level)[] Unlocks =
    {
        (PowerupType.SPEED, 0), (PowerupType.SHRINK, 0), (PowerupType.JUMP, 0), (PowerupType.BRAKE, 0),
        (PowerupType.DECOY, 3), (PowerupType.BRICK_WALL, 7), (PowerupType.RAM, 12), (PowerupType.GHOST, 16),
        (PowerupType.BOMB, 22), (PowerupType.SHOCKWAVE, 26), (PowerupType.EMP, 32), (PowerupType.SHIELD, 36),
    };

    public int[] powerupUsageCounter = new int[KINDS];
    public int[] powerupPREVUsageCounter = new int[KINDS];
    public int[] maxPowerupUsagePerTrack = Enumerable.Repeat(NO_LIMIT, KINDS).ToArray();
    public bool placingPinActive;

    /// <summary>The last unlocked level from which a kind is open; 37 for the kinds without effect, TOTAL and INVALID.</summary>
    public static int GetPowerupAvailableLevel(PowerupType type)
    {
        foreach (var (kind, level) in Unlocks) if (kind == type) return level;
        return OPEN_TO_ALL_LEVEL;
    }

    /// <summary>The kinds open at the last unlocked level, in unlock order; at level 37 or more all 17 in value order.</summary>
    public static PowerupType[] GetPowerupsAvailableByProgression() => GetPowerupsAvailableAt(Progression.LastUnlockedLevel);

    public static PowerupType[] GetPowerupsAvailableAt(int lastUnlockedLevel)
    {
        if (lastUnlockedLevel >= OPEN_TO_ALL_LEVEL) return Enumerable.Range(0, KINDS).Select(i => (PowerupType)i).ToArray();
        return Unlocks.Where(u => lastUnlockedLevel >= u.level).Select(u => u.kind).ToArray();
    }

    /// <summary>Entries a computer-action box serves, by the current episode: 2, 4, 6, then no limit.</summary>
    public static int GetAITriggerBoxLimit() => Progression.CurrentEpisode switch { 0 => 2, 1 => 4, 2 => 6, _ => 99999 };

    /// <summary>Effect seconds of a kind; 0 for TOTAL and INVALID.</summary>
    public static float EffectTime(PowerupType type) => (int)type < KINDS && type >= 0 ? PowerupEffectTime[(int)type] : 0f;

    /// <summary>Cooldown seconds of a kind; 0 for TOTAL and INVALID.</summary>
    public static float Cooldown(PowerupType type) => (int)type < KINDS && type >= 0 ? PowerupChargeUpSpeed[(int)type] : 0f;

    public void reset()
    {
        Array.Clear(powerupUsageCounter);
        Array.Clear(powerupPREVUsageCounter);
    }

    public void saveCurrentValues() => Array.Copy(powerupUsageCounter, powerupPREVUsageCounter, KINDS);

    public void restore() => Array.Copy(powerupPREVUsageCounter, powerupUsageCounter, KINDS);

    public void increaseTimesUsedCounter(PowerupType type)
    {
        if (IsKind(type)) powerupUsageCounter[(int)type]++;
    }

    public int getAmountLeft(PowerupType type) => IsKind(type) ? maxPowerupUsagePerTrack[(int)type] - powerupUsageCounter[(int)type] : 0;

    public void update(float dt) { }

    static bool IsKind(PowerupType type) => type >= 0 && (int)type < KINDS;
}
