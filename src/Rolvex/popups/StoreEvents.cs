/*
 * Builds a small parameter dictionary for each store event and hands it straight to the analytics
 * SDK, keeping no state.
 */
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The standard analytics events of the stores: opened, an ad offered, an item tapped.</summary>
public static class StoreEvents
{
    /// <summary>
    /// Values for the storeType arguments below, which go out unchanged as store_type; other
    /// strings are not rejected.
    /// </summary>
    public const string SOFT = "soft", PREMIUM = "premium";

    public static void Opened(string storeType) =>
        SdkStandIns.Analytics.LogEvent("store_opened", new Dictionary<string, object> { ["store_type"] = storeType });

    public static void AdOffer() =>
        SdkStandIns.Analytics.LogEvent("ad_offer", new Dictionary<string, object> { ["ad_type"] = "rewarded" });

    public static void ItemClick(string storeType, string item) =>
        SdkStandIns.Analytics.LogEvent("store_item_click", new Dictionary<string, object> { ["store_type"] = storeType, ["item_id"] = item });
}
