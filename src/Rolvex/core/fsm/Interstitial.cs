using Rolvex.Dialogs;
using Rolvex.Online;

namespace Rolvex.fsm;

/// <summary>The interstitial step of the flow: the ad popup with an interstitial, then the remove-ads offer after a shown ad.</summary>
internal static class Interstitial
{
    /// <summary>
    /// Runs the step; <paramref name="done"/> runs once the ad popup has closed when no ad was shown, or once the
    /// remove-ads offer has answered after a shown one (taken, interstitials stop for a month).
    /// </summary>
    public static void Show(int reason, Action done) => PopupAdvertising.show(false, () => PopupRemoveAds.show(removeAds =>
    {
        if (removeAds) AdsManager.NoInterstitialsForAMonth();
        done?.Invoke();
    }), done, reason);
}
