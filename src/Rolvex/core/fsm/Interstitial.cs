using Rolvex.Dialogs;

namespace Rolvex.fsm;

/// <summary>The interstitial step of the flow: the ad popup with an interstitial for a tracking reason.</summary>
internal static class Interstitial
{
    /// <summary>Runs the step; <paramref name="done"/> runs once the ad popup has closed, whether an ad was shown or not.</summary>
    public static void Show(int reason, Action done) => PopupAdvertising.show(false, done, done, reason);
}
