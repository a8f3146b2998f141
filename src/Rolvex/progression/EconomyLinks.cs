using Rolvex.Engine;

namespace Rolvex.Economy;

/// <summary>
/// The entry points the economy calls in the menu's top bar. What has no owner yet is skipped.
/// </summary>
public static class EconomyLinks
{
    /// <summary>Writes a balance into the top bar's text, replaying its amount animation when asked.</summary>
    public static Action<CurrencyKind, bool> RefreshTopBarAmount;
    /// <summary>The top bar re-reads every figure of the inventory.</summary>
    public static Action RefreshTopBarFromInventory;
    /// <summary>The top bar's crown-chest cooldown end.</summary>
    public static Action<DateTime> SetTopBarChestCooldown;

    static EconomyLinks() => Reset();

    internal static void Reset()
    {
        RefreshTopBarAmount = (_, _) => { };
        RefreshTopBarFromInventory = () => { };
        SetTopBarChestCooldown = _ => { };
    }
}
