namespace Rolvex.fsm;

/// <summary>
/// The interstitial step of the flow: an advertisement and, after one shown to its end, the remove-ads offer. The
/// game has no advertising popup, so no interstitial is ever shown and the step ends at once.
/// </summary>
internal static class Interstitial
{
    /// <summary>Runs the step for a tracking reason; <paramref name="done"/> runs once it is over.</summary>
    public static void Show(int reason, Action done) => done();
}
