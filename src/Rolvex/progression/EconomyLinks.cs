using Rolvex.Engine;

namespace Rolvex.Economy;

/// <summary>
/// The entry points the economy calls in neighbouring subsystems: the menu's top bar, local
/// notifications and the social-network events. What has no owner yet is skipped.
/// </summary>
public static class EconomyLinks
{
    /// <summary>Writes a balance into the top bar's text, replaying its amount animation when asked.</summary>
    public static Action<CurrencyKind, bool> RefreshTopBarAmount;
    /// <summary>The top bar re-reads every figure of the inventory.</summary>
    public static Action RefreshTopBarFromInventory;
    /// <summary>The top bar's crown-chest cooldown end.</summary>
    public static Action<DateTime> SetTopBarChestCooldown;
    public static Action<DateTime> ScheduleChestNotification;
    /// <summary>The social network's level-5 event.</summary>
    public static Action TrackLevel5Unlocked;
    /// <summary>The social network's purchase event: price, currency code, product id.</summary>
    public static Action<float, string, string> TrackPurchased;

    static EconomyLinks() => Reset();

    internal static void Reset()
    {
        RefreshTopBarAmount = (_, _) => { };
        RefreshTopBarFromInventory = () => { };
        SetTopBarChestCooldown = _ => { };
        ScheduleChestNotification = _ => { };
        TrackLevel5Unlocked = () => { };
        TrackPurchased = (_, _, _) => { };
    }
}
