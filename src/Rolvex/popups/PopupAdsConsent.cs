/*
 * Supplies the wording, event prefix and event fields for a yes/no consent dialog and leaves the
 * queueing and the two answer callbacks to its base class.
 */
using Rolvex.Core;
using Rolvex.Economy;

namespace Rolvex.Dialogs;

/// <summary>The one-time question before the first video for a player of a consent country.</summary>
public sealed class PopupAdsConsent : ConsentDialog
{
    public const string PRIVACY_URL = "https://storage.rolvex.example/privacy.html";

    public static void show(Action yesCallback, Action noCallback) => Popups.Get<PopupAdsConsent>().Enqueue(true, yesCallback, noCallback);

    protected override string EventPrefix => "ads_consent";

    protected override (int, string, string, string) EventFields() =>
        (CurrentLevelType, Inv(Progression.GetMasterTrackIndex()), Inv(LastUnlocked), Inv(StartCounter));

    protected internal override void BuildLayout()
    {
        BuildDialog("PERSONALISED ADS",
            "We and our ad partners would like to show you ads that match your interests.\nMay we use your data for personalised ads?",
            "YES", "NO");
        PopupStyle.Button(face, "Privacy", "PRIVACY POLICY", 360, 64, 0, 110, PopupStyle.Purple, openPrivacyWebsite, fontSize: 30);
    }

    protected override void Opened()
    {
        // Stored on opening, not on answering, so a player who leaves without choosing counts as
        // asked, and PopupAdvertising, which reads this flag, does not send the next video through
        // here again.
        User.SaveAdsConsentDisplayed(true);
        GamePrefs.Save();
    }

    public void openPrivacyWebsite() => Engine.SdkStandIns.UrlOpener.Open(PRIVACY_URL);
}
