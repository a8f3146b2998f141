/*
 * Keeps each setting on screen as a pair of buttons in the same place, one lit and one not, and
 * the refresh methods activate the one that matches the current state. A change goes to the sound
 * manager, or straight to the User store when there is no manager, is then saved with GamePrefs,
 * and only after that is the display refreshed. OnDisplay rereads all of it at each showing. The
 * consent question and the profile take over from this panel and reopen it with show(null) when
 * they end.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Online;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;
using VolumeState = Rolvex.Fx.SoundManagerX.VolumeState;

namespace Rolvex.Dialogs;

/// <summary>
/// The settings: the sound setting (music and effects, effects only, none) and vibration, stored and obeyed by the
/// sound manager; the ads-consent switch for consent countries; support mail, privacy and terms; name and version.
/// </summary>
public sealed class PopupSettings : PanelPopup
{
    public const string SUPPORT_EMAIL = "support@rolvex.example";
    public const string PRIVACY_URL = PopupAdsConsent.PRIVACY_URL;
    public const string TERMS_URL = "https://storage.rolvex.example/terms.html";

    static readonly string[] SoundNames = { "MUSIC + FX", "FX ONLY", "NO SOUND" };

    public Label version, playersName;
    /// <summary>
    /// Indexed 0 to 2 in the order of SoundNames, one below the option numbers that
    /// toggleSoundToOption takes.
    /// </summary>
    public GameObject[] soundOptionsOn = new GameObject[3], soundOptionsOff = new GameObject[3];
    public GameObject vibrationOn, vibrationOff, adsControlOn, adsControlOff, adsControlPanel;
    public UIOptionButton privacyButton, termsButton;
    /// <summary>
    /// A copy for the display, read again from the manager or the store at each showing and after
    /// each change.
    /// </summary>
    public VolumeState soundState = VolumeState.MUSIC_AND_FX;

    /// <summary>Queued; once it has gone the settings button comes back and the callback runs.</summary>
    public static void show(Action callback) => Popups.Get<PopupSettings>().AddToQueue(PopupPriority.HIGH, true, Params(() =>
    {
        // Undoes the hiding done in OnDisplay. The callback is null when the panel was reopened
        // from one of its own sub-dialogs.
        AssetsManager.instance?.showSettingsButton(true);
        callback?.Invoke();
    }));

    protected internal override void BuildLayout()
    {
        Frame(1100, 900, PopupStyle.Blue, "SETTINGS", dismiss);
        for (int i = 0; i < 3; i++)
        {
            // A fresh copy for each pass, because the click handlers capture the variable and not
            // its value. Capturing i itself would leave every button with i = 3 after the loop, so
            // i + 1 would pass 4, which selects no setting.
            int option = i + 1;
            // Gives -340, 0 and 340, one column for each option.
            float x = -340 + i * 340;
            soundOptionsOn[i] = Holder(PopupStyle.Button(face, "SoundOn" + i, SoundNames[i], 300, 100, x, -230, PopupStyle.Green, () => toggleSoundToOption(option), fontSize: 34));
            soundOptionsOff[i] = Holder(PopupStyle.Button(face, "SoundOff" + i, SoundNames[i], 300, 100, x, -230, PopupStyle.Darker(PopupStyle.Blue, 0.8f), () => toggleSoundToOption(option), fontSize: 34));
        }
        vibrationOn = Holder(PopupStyle.Button(face, "VibrationOn", "VIBRATION: ON", 480, 100, -260, -90, PopupStyle.Green, toggleVibration, fontSize: 36));
        vibrationOff = Holder(PopupStyle.Button(face, "VibrationOff", "VIBRATION: OFF", 480, 100, -260, -90, PopupStyle.Red, toggleVibration, fontSize: 36));
        // A node of its own around the pair lets OnDisplay hide the consent switch as a whole,
        // while refreshAds still chooses between the two buttons inside it.
        adsControlPanel = Ui.Node(face, "AdsPanel", 480, 110).At(260, -90).GameObject;
        var adsPanel = adsControlPanel.GetComponent<RectTransform>();
        adsControlOn = Holder(PopupStyle.Button(adsPanel, "AdsOn", "PERSONAL ADS: ON", 480, 100, 0, 0, PopupStyle.Green, showConsentPopup, fontSize: 34));
        adsControlOff = Holder(PopupStyle.Button(adsPanel, "AdsOff", "PERSONAL ADS: OFF", 480, 100, 0, 0, PopupStyle.Red, showConsentPopup, fontSize: 34));
        PopupStyle.Button(face, "Support", "SUPPORT", 300, 90, -340, 50, PopupStyle.Purple, emailSupport, fontSize: 34);
        privacyButton = PopupStyle.Button(face, "Privacy", "PRIVACY", 300, 90, 0, 50, PopupStyle.Purple, privacyClick, fontSize: 34);
        termsButton = PopupStyle.Button(face, "Terms", "TERMS", 300, 90, 340, 50, PopupStyle.Purple, termsClick, fontSize: 34);
        playersName = PopupStyle.TextBox(face, "PlayersName", "", 960, 60, 0, 150, 36, PopupStyle.Ink, bold: true, wrap: false);
        // The label gets a button component so that a tap on the name opens the profile.
        playersName.AddComponent<UIOptionButton>().onClick += showPlayersNamePopup;
        version = PopupStyle.TextBox(face, "Version", "", 960, 50, 0, 210, 26, PopupStyle.Ink, wrap: false);
        PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 0, 330, PopupStyle.Red, dismiss, fontSize: 40);
    }

    /// <summary>
    /// The button's parent is what gets switched on and off, so the pairs hold that object and not
    /// the button.
    /// </summary>
    static GameObject Holder(UIOptionButton button) => button.Transform.Parent.GameObject;

    protected override bool OnDisplay(PopupTask task)
    {
        Race.TimeManager.instance?.skip();
        AssetsManager.instance?.showSettingsButton(false);
        AssetsManager.instance?.quastelMoreGamesBtn?.GameObject.SetActive(false);
        adsControlPanel.SetActive(GDPRFlow.IsEEAUser(User.ReadCountryCode()));
        // The manager's live state wins; the stored byte is cast to the enum only when there is no
        // manager.
        soundState = SoundManagerX.instance?.getVolumeState() ?? (VolumeState)User.ReadSettingsSound();
        refreshSoundOptions();
        refreshVibration();
        refreshAds();
        // Without a loaded profile the country part is empty and the text ends in the separator.
        version.Text = ServerCall.APP_VERSION + " - " + DeviceData.UniqueIdentifier + " - " + (GameData.instance?.playerProfile?.country_code ?? "");
        playersName.Text = "PLAYER'S NAME: " + User.ReadPlayerNicknameForCommunication();
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>
    /// True for as long as this panel's object is active, whether or not anything is moving.
    /// </summary>
    public bool isBusyAnimating => GameObject.ActiveSelf;

    public void dismiss()
    {
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    /// <summary>The next sound setting: music and effects, effects only, none, and round again.</summary>
    public void toggleSound()
    {
        // The last arm takes NO_SOUND and any unknown value, so a bad stored state gets back into
        // the cycle.
        var next = soundState switch
        {
            VolumeState.MUSIC_AND_FX => VolumeState.ONLY_FX,
            VolumeState.ONLY_FX => VolumeState.NO_SOUND,
            _ => VolumeState.MUSIC_AND_FX,
        };
        SetSound(next);
    }

    /// <summary>1 music and effects, 2 effects only, 3 none; any other value only refreshes.</summary>
    public void toggleSoundToOption(int option)
    {
        VolumeState? state = option switch { 1 => VolumeState.MUSIC_AND_FX, 2 => VolumeState.ONLY_FX, 3 => VolumeState.NO_SOUND, _ => null };
        if (state.HasValue) SetSound(state.Value);
        else refreshSoundOptions();
    }

    void SetSound(VolumeState state)
    {
        var sound = SoundManagerX.instance;
        if (sound != null) sound.setVolumeState(state, true);
        else User.SetSettingsSound((byte)state);
        GamePrefs.Save();
        // Read back from the manager, so the lit button shows what it really holds; without a
        // manager the requested state is used.
        soundState = sound?.getVolumeState() ?? state;
        refreshSoundOptions();
    }

    public void toggleVibration()
    {
        var sound = SoundManagerX.instance;
        // Since != binds tighter than ??, this reads as the manager's value or, without a manager,
        // whether the stored byte is non-zero; the result is then inverted.
        bool on = !(sound?.getVibration() ?? User.ReadSettingsVibration() != 0);
        if (sound != null) sound.setVibration(on);
        else User.SetSettingsVibration(on ? (byte)1 : (byte)0);
        GamePrefs.Save();
        refreshVibration();
        // A short buzz confirms switching on. It tests the stored setting, so it must come after
        // the change has been written.
        if (User.ReadSettingsVibration() != 0) sound?.vibrate();
    }

    public void showConsentPopup()
    {
        // Withdrawing needs an answer in another dialog, while giving consent is saved at once.
        // Either answer only logs and reopens the settings here, where OnDisplay reads the consent
        // again.
        if (GDPRFlow.IsConsentGiven())
        {
            HandOver(() => PopupRevokeMessage.show(
                () => { Log.Info("User keeps the ads consent"); show(null); },
                () => { Log.Info("User revokes the ads consent"); show(null); }));
            return;
        }
        // the ads manager reads the consent when it starts; it is not told here
        User.SaveTargetedAdsConsent(true);
        GamePrefs.Save();
        refreshAds();
    }

    /// <summary>Opens a mail to support with the player's identifiers in its body.</summary>
    public void emailSupport() => SdkStandIns.UrlOpener.Open(SupportMailLink());

    public static string SupportMailLink()
    {
        // The blank line before the last sentence keeps the identifiers apart from the player's
        // own text. Line ends are CR LF and become %0D%0A once escaped.
        string body = "CustomerID: " + DeviceData.UniqueIdentifier + "\r\nSocialID: " + LoginManager.GetSocialId()
            + "\r\nLoginType: " + User.ReadLoginType() + "\r\n\r\nType your question here";
        return "mailto:" + SUPPORT_EMAIL + "?subject=" + Escape("Rolvex Support") + "&body=" + Escape(body);
    }

    /// <summary>
    /// UrlEncode writes a space as a plus sign, which mail programs may show literally, so it
    /// becomes %20: "Type your" gives "Type%20your". A real plus in the text is already %2B by then
    /// and is not touched.
    /// </summary>
    static string Escape(string text) => System.Net.WebUtility.UrlEncode(text).Replace("+", "%20");

    /// <summary>
    /// Closing the profile reopens the settings, and the name line is then read afresh.
    /// </summary>
    public void showPlayersNamePopup() => HandOver(() => PopupProfile.show(() => show(null)));

    public void privacyClick() => OpenPage(PRIVACY_URL);
    public void termsClick() => OpenPage(TERMS_URL);

    static void OpenPage(string url)
    {
        UIOptionButton.ResetTouch();
        SdkStandIns.UrlOpener.Open(url);
    }

    void refreshSoundOptions()
    {
        // Everything is set to unlit first, so exactly one option can be lit afterwards. ONLY_FX,
        // for example, gives index 1 and swaps only the middle pair; an unknown state gives -1 and
        // leaves all three unlit.
        for (int i = 0; i < 3; i++)
        {
            soundOptionsOn[i].SetActive(false);
            soundOptionsOff[i].SetActive(true);
        }
        int shown = soundState switch { VolumeState.MUSIC_AND_FX => 0, VolumeState.ONLY_FX => 1, VolumeState.NO_SOUND => 2, _ => -1 };
        if (shown < 0) return;
        soundOptionsOn[shown].SetActive(true);
        soundOptionsOff[shown].SetActive(false);
    }

    void refreshVibration()
    {
        // Same fallback as in toggleVibration, without the inversion: the stored byte counts only
        // when there is no manager.
        bool on = SoundManagerX.instance?.getVibration() ?? User.ReadSettingsVibration() != 0;
        vibrationOn.SetActive(on);
        vibrationOff.SetActive(!on);
    }

    void refreshAds()
    {
        // Asks GDPRFlow each time instead of keeping a copy, so a change made in another dialog
        // shows up here.
        bool given = GDPRFlow.IsConsentGiven();
        adsControlOn.SetActive(given);
        adsControlOff.SetActive(!given);
    }
}
