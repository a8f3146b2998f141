using Rolvex.Engine;
using Rolvex.Online;
using Reason = Rolvex.Online.ServerCall.UploadProfileDataReason;

namespace Rolvex.Economy;

/// <summary>
/// The entry points the economy calls in neighbouring subsystems: the game server, the menu's top bar,
/// local notifications, the purchase queue and the social-network events. Each default does the
/// least the economy's failure handling allows until its subsystem connects here: the server calls fail as
/// offline on the next frame, and what has no owner yet is skipped.
/// </summary>
public static class EconomyLinks
{
    /// <summary>Uploads the profile with a reason; the callback gets success and the error text ("" on success).</summary>
    public static Action<Reason, Action<bool, string>> UpdateProfile;
    /// <summary>Restarts the crown chest's and/or the energy timer; the callback gets the error text and the chest's seconds.</summary>
    public static Action<bool, bool, Action<string, int>> UpdateTimers;
    /// <summary>One step of a funnel transaction: type, tag, restart.</summary>
    public static Action<string, string, bool> Transaction;
    /// <summary>Queues a purchase report: product id, currency code, price, diamonds, receipt.</summary>
    public static Action<string, string, decimal, int, string> SendPurchase;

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
        UpdateProfile = (_, callback) => MainThread.Post(() => callback?.Invoke(false, ServerCall.CONNECTION_ERROR));
        UpdateTimers = (_, _, callback) => MainThread.Post(() => callback?.Invoke(ServerCall.CONNECTION_ERROR, 0));
        Transaction = (type, tag, restart) => ServerCall.instance?.Transaction(type, tag, restart);
        SendPurchase = (id, _, _, _, _) => Log.Warning("Purchase of '" + id + "' not reported: no purchase queue");
        RefreshTopBarAmount = (_, _) => { };
        RefreshTopBarFromInventory = () => { };
        SetTopBarChestCooldown = _ => { };
        ScheduleChestNotification = _ => { };
        TrackLevel5Unlocked = () => { };
        TrackPurchased = (_, _, _) => { };
    }
}
