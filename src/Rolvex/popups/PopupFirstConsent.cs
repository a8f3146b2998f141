/*
 * Asks a new player to accept the terms before going on. The two link buttons only open a web
 * page, while Accept stores the acceptance and closes the card, with the caller's onComplete as
 * the completion action.
 */
using Rolvex.Core;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The first-launch terms: links to the privacy policy and the terms, and one accept button that remembers the acceptance.</summary>
public sealed class PopupFirstConsent : PanelPopup
{
    public const string TERMS_URL = "https://storage.rolvex.example/terms.html";

    public static void show(Action onComplete) => Popups.Get<PopupFirstConsent>().AddToQueue(PopupPriority.NORMAL, false, Params(onComplete));

    protected internal override void BuildLayout()
    {
        Frame(1100, 700, PopupStyle.Blue, "WELCOME");
        PopupStyle.TextBox(face, "Content", "Before you race, please read our privacy policy and our terms of use.", 960, 220, 0, -110, 42, PopupStyle.Ink);
        PopupStyle.Button(face, "Privacy", "PRIVACY POLICY", 440, 80, -250, 60, PopupStyle.Purple, openPrivacyWebsite, fontSize: 30);
        PopupStyle.Button(face, "Terms", "TERMS OF USE", 440, 80, 250, 60, PopupStyle.Purple, openTermsWebsite, fontSize: 30);
        PopupStyle.Button(face, "Accept", "ACCEPT", 500, 120, 0, 230, PopupStyle.Green, onAccept, fontSize: 42);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>
    /// Does not hide the card, so the player can read both pages and still has to press Accept.
    /// </summary>
    public void openPrivacyWebsite()
    {
        UIOptionButton.resetLastTouch();
        Engine.SdkStandIns.UrlOpener.Open(PopupAdsConsent.PRIVACY_URL);
    }

    public void openTermsWebsite()
    {
        UIOptionButton.resetLastTouch();
        Engine.SdkStandIns.UrlOpener.Open(TERMS_URL);
    }

    /// <summary>
    /// The flag is set first and the preferences are saved next, both before hide, so the
    /// acceptance is already stored when the card starts to close and the completion action
    /// follows.
    /// </summary>
    public void onAccept()
    {
        User.SaveFirstConsentDisplayed(true);
        GamePrefs.Save();
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }
}
