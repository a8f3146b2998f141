/*
 * Shows the local player's stored profile on a card, lets the nickname be edited in place and
 * offers guests a log-in. BuildLayout makes the card and turns its name label into an input field;
 * OnDisplay refills everything from the profile and saved user data at each showing. Closing leads
 * to Complete, which either runs the caller's action or, when the log-in button was tapped, signs
 * in, reloads the progress and queues the card again with the same action. The flag
 * _showLoginPopup carries that decision from the button to Complete.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The player's own card: nickname, country, first play, last synchronisation, app starts, races and the lucky charm.</summary>
public sealed class PopupProfile : PanelPopup
{
    internal ProfileCard card;
    public Label appCounter, loginLabel;
    public Menu.UIOptionButton loginButton;
    /// <summary>The nickname, typed over the shown name: Enter or closing the card keeps a valid one.</summary>
    public InputField nickname;
    /// <summary>
    /// Set by loginClick and read by Complete after closing; OnDisplay and Complete both clear it,
    /// so one tap leads to one log-in.
    /// </summary>
    bool _showLoginPopup;

    public Label playerName => card.playerName;
    public Label playingSince => card.playingSince;
    public Label lastUpdate => card.lastUpdate;
    public Label racesCompleted => card.racesCompleted;
    public Label racesWon => card.racesWon;
    public Label CountryFlag => card.countryFlag;
    public IReadOnlyList<GameObject> luckyCharmIcons => card.luckyCharmIcons;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupProfile>();
        // The callback is captured here and not kept in a field, so it stays tied to this request.
        p.AddToQueue(PopupPriority.NORMAL, true, Params(() => p.Complete(callback)));
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 820, PopupStyle.Green, "PROFILE", dismiss);
        card = ProfileCard.Build(face, new[] { "playing since", "last update", "app starts", "races completed", "races won" });
        // The card names each value's object after its caption, so this text must match the "app
        // starts" entry given to Build.
        appCounter = face.GameObject.FindInChildren("app starts").GetComponent<Label>();
        card.ballName.GameObject.SetActive(false);
        NicknameField();
        PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 200, 350, PopupStyle.Red, dismiss, fontSize: 40);
        loginButton = PopupStyle.Button(face, "Login", "Log In", 380, 100, -200, 350, PopupStyle.Green, loginClick, fontSize: 40);
        loginLabel = PopupStyle.LabelOf(loginButton);
    }

    public void loginClick()
    {
        _showLoginPopup = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    // each request keeps its own caller's action, so a second request cannot take over the first's
    void Complete(Action callback)
    {
        // Without a log-in request the caller's action runs at once. Otherwise it is passed on to
        // the next showing, and runs when the card is closed without another log-in.
        if (!_showLoginPopup) { callback?.Invoke(); return; }
        _showLoginPopup = false;
        // The steps are nested because each needs the one before: the start-up call follows the
        // sign-in, and the levels are initialised from the saved progress before the card shows
        // again.
        Online.LoginManager.PerformLogin(() => Online.ServerCall.StartUp(() =>
        {
            Online.Tracking.instance?.track("startup", (int)Track.LevelType.MENU, Economy.Progression.LastUnlockedLevel.ToString(CultureInfo.InvariantCulture),
                GameData.instance.playerProfile.startUpAppCounter.ToString(CultureInfo.InvariantCulture), "");
            LevelsManager.instance?.initialise(User.ReadSavedProgressionLevel());
            show(callback);
        }));
    }

    /// <summary>The name becomes the text of a field: tapping it edits the nickname.</summary>
    void NicknameField()
    {
        // Size, font size and position are taken from the name label while it still sits on the
        // card; after the move below they would be relative to the field.
        var shown = card.playerName.GetComponent<RectTransform>();
        nickname = Ui.InputField(face, "Nickname", shown.SizeDelta.X, shown.SizeDelta.Y, "", User.NICKNAME_MAX, card.playerName.FontSize,
            new ColorF(0.9f, 0.93f, 1f));
        nickname.GetComponent<RectTransform>().At(shown.AnchoredPosition.X, shown.AnchoredPosition.Y);
        // The field's own label is destroyed and the card's label takes its place, so playerName
        // and the field share one label and the name is not drawn twice.
        GameObject.Destroy(nickname.TextLabel.GameObject);
        shown.Transform.SetParent(nickname.Transform, false);
        shown.Stretch(16f, 4f, 16f, 4f);
        card.playerName.Alignment = HorizontalAlign.Left;
        nickname.TextLabel = card.playerName;
        PopupStyle.TextBox(face, "NicknameHint", "tap the name to change it", 640, 50, 130, -140, 28, PopupStyle.Blue, wrap: false);
        nickname.Submitted += _ => KeepNickname();
    }

    /// <summary>Stores the typed nickname when it is valid; otherwise the field shows the name in use again.</summary>
    public void KeepNickname()
    {
        // A null result means the typed text is not acceptable. An unchanged name is not stored
        // either, which spares a needless save.
        string typed = User.CleanNickname(nickname.Text);
        if (typed != null && typed != User.ReadPlayerNicknameForCommunication())
        {
            User.SetPlayerNickname(typed);
            GamePrefs.Save();
        }
        // Reads the name back instead of showing the typed text, so the field shows the cleaned
        // form after a success and the old name after a rejection.
        nickname.Text = User.ReadPlayerNicknameForCommunication();
    }

    /// <summary>The signed-in account's picture: the social network's, else the game services'; otherwise it stays.</summary>
    void RefreshPicture()
    {
        var app = RolvexApp.Current;
        if (app == null || !app.IsInitialised) return;
        if (Online.LoginManager.LoginType == Online.LoginManager.LOGIN_TYPE_FACEBOOK && app.Facebook is { } social && social.isValidLogin())
        {
            // The download answers later, and until then the card keeps its present picture. The
            // return below means that the platform's picture is not tried as well, even if this
            // download fails.
            Online.ServerCall.DownloadTexture(social.PictureUrl, (texture, error) =>
            {
                if (texture != null && error == null) ShowPicture(new Sprite(texture));
            });
            return;
        }
        if (app.PlatformManager is { } platform && platform.isValid() && platform.profilePicture != null) ShowPicture(platform.profilePicture);
    }

    /// <summary>
    /// Shared by both picture sources; the tint is set to white along with the sprite, replacing
    /// whatever colour the image had.
    /// </summary>
    void ShowPicture(Sprite sprite)
    {
        card.playerPicture.Sprite = sprite;
        card.playerPicture.Color = ColorF.White;
    }

    public void dismiss()
    {
        // The name is kept before the card hides, so text typed without pressing Enter is not
        // lost.
        KeepNickname();
        nickname.Blur();
        hide();
    }

    protected override bool OnDisplay(PopupTask task)
    {
        var profile = GameData.instance.playerProfile;
        card.playerName.Text = nickname.Text = User.ReadPlayerNicknameForCommunication();
        card.SetCountry(profile.country_code ?? "");
        card.SetMarble(User.ReadBallPlayer());
        card.playingSince.Text = profile.create_date ?? "";
        string last = profile.last_update ?? "";
        // An empty value shows "---"; one longer than 10 characters is cut to its first 10, so a
        // 19-character date and time keeps only the date part.
        card.lastUpdate.Text = last.Length == 0 ? "---" : last.Length > 10 ? last[..10] : last;
        appCounter.Text = profile.startUpAppCounter.ToString(CultureInfo.InvariantCulture);
        // Completed out of started here, won out of completed below: 12 started, 10 completed and
        // 4 won give "10/12" and "4/10".
        card.racesCompleted.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", profile.races_completed, profile.races_started);
        card.racesWon.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", profile.races_won, profile.races_completed);
        _showLoginPopup = false;
        bool guest = Online.LoginManager.LoginType == Online.LoginManager.LOGIN_TYPE_BASIC;
        // The log-in button appears for the basic log-in type only; its label and colour need
        // setting just in that case.
        PopupStyle.Show(loginButton, guest);
        if (guest)
        {
            loginLabel.Text = "Log In";
            PopupStyle.SetEnabled(loginButton, true, PopupStyle.Green);
        }
        PlaySound(SoundClipId.POPUP);
        RefreshPicture();
        card.SetLuckyCharm(User.ReadMouseDoorNumber());
        return true;
    }
}
