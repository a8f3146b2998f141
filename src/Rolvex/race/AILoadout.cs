/*
 * Holds the power-up kinds a computer marble carries in a fixed set of slots, next to ready-made
 * rows that fill those slots exactly. An empty slot is a stored value, INVALID, not a missing
 * entry.
 */
namespace Rolvex.Race;

/// <summary>The four power-up slots of a computer marble; every slot starts empty.</summary>
public class AILoadout
{
    public const int SLOTS = 4;

    /// <summary>The loadouts drawn from level 37 on.</summary>
    public static readonly PowerupType[][] Presets =
    {
        new[] { PowerupType.SPEED, PowerupType.GHOST, PowerupType.SHRINK, PowerupType.SHOCKWAVE },
        new[] { PowerupType.SPEED, PowerupType.SHIELD, PowerupType.JUMP, PowerupType.EMP },
        new[] { PowerupType.SPEED, PowerupType.SHOCKWAVE, PowerupType.JUMP, PowerupType.BOMB },
        new[] { PowerupType.SPEED, PowerupType.SHIELD, PowerupType.JUMP, PowerupType.DECOY },
        new[] { PowerupType.SPEED, PowerupType.EMP, PowerupType.SHRINK, PowerupType.BRICK_WALL },
        new[] { PowerupType.BRAKE, PowerupType.GHOST, PowerupType.SPEED, PowerupType.JUMP },
        new[] { PowerupType.BRAKE, PowerupType.GHOST, PowerupType.SPEED, PowerupType.SHOCKWAVE },
        new[] { PowerupType.BRAKE, PowerupType.GHOST, PowerupType.SPEED, PowerupType.RAM },
    };

    /// <summary>
    /// Only the array reference is fixed; its entries can be overwritten to equip the marble.
    /// </summary>
    public readonly PowerupType[] slots = { PowerupType.INVALID, PowerupType.INVALID, PowerupType.INVALID, PowerupType.INVALID };

    /// <summary>
    /// Compares slot by slot, so asking for INVALID answers whether a slot is still empty.
    /// </summary>
    public bool HasEquipped(PowerupType pt) => Array.IndexOf(slots, pt) >= 0;
}
