using Rolvex.Dialogs;
using Rolvex.Online;

namespace Rolvex.fsm;

/// <summary>The interstitial step of the flow: the ad popup with an interstitial, then the remove-ads offer after an ad that ended.</summary>
internal static class Interstitial
{
    /// <summary>
    /// Runs the step; <paramref name="done"/> runs once the ad popup has closed when it was refused, or once the
    /// remove-ads offer has answered after an ad that ended (taken, interstitials stop for a month).
    /// </summary>
    public static void Show(int reason, Action done) => PopupAdvertising.show(false, () => PopupRemoveAds.show(removeAds =>
    {
        if (removeAds) AdsManager.NoInterstitialsForAMonth();
        done?.Invoke();
    }), done, reason);
}
