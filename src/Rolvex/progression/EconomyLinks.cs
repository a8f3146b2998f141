using Rolvex.Engine;

namespace Rolvex.Economy;

/// <summary>
/// The entry points the economy calls in neighbouring subsystems: local
/// notifications and the social-network events. What has no owner yet is skipped.
/// </summary>
public static class EconomyLinks
{
    public static Action<DateTime> ScheduleChestNotification;
    /// <summary>The social network's level-5 event.</summary>
    public static Action TrackLevel5Unlocked;
    /// <summary>The social network's purchase event: price, currency code, product id.</summary>
    public static Action<float, string, string> TrackPurchased;

    static EconomyLinks() => Reset();

    internal static void Reset()
    {
        ScheduleChestNotification = _ => { };
        TrackLevel5Unlocked = () => { };
        TrackPurchased = (_, _, _) => { };
    }
}
