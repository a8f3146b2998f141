/*
 * Lets the player pick a way to sign in and reports the choice as a login type string; the sign-in
 * itself is left to the caller. OnDisplay takes the choice handler from the request and clears the
 * pending choice. A button then goes through Choose, which records the kind and hides the card,
 * and Complete runs afterwards and passes the kind on. Closing without a choice runs only
 * onComplete.
 */
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The choice of a sign-in service; the choice handler hears the chosen kind once the card has slid out.</summary>
public sealed class PopupLogin : PanelPopup
{
    static readonly ColorF Chosen = PopupStyle.Gold;

    public UIOptionButton appleButton, facebookButton, gameCenterButton, googlePlayButton, guestButton;
    Action<string> _onLoginOption;
    /// <summary>
    /// Keeps the last choice across displays, unlike _pending, which OnDisplay clears; it is empty
    /// until the first choice.
    /// </summary>
    internal string _loginOption = "";
    /// <summary>
    /// Null as long as nothing has been chosen in this display. It blocks a second choice and tells
    /// Complete whether there is one to report.
    /// </summary>
    string _pending;

    public static void show(Action<string> onLoginOption, Action onComplete)
    {
        var p = Popups.Get<PopupLogin>();
        var ps = Params(() => p.Complete(onComplete));
        ps["onLoginOption"] = onLoginOption;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1000, 860, PopupStyle.Blue, "LOG IN", dismiss);
        PopupStyle.TextBox(face, "Content", "Log in to keep your progress on every device.", 880, 120, 0, -250, 40, PopupStyle.Ink);
        appleButton = PopupStyle.Button(face, "Apple", "SIGN IN WITH APPLE", 700, 110, 0, -110, PopupStyle.Green, () => Choose(LoginManager.LOGIN_TYPE_APPLE), fontSize: 40);
        // Shares its place with the Apple button, as GAME SERVICES does with GAME CENTER below, so
        // only one of each pair can be visible; OnDisplay hides the Apple and Game Center ones.
        facebookButton = PopupStyle.Button(face, "Social", "SOCIAL NETWORK", 700, 110, 0, -110, PopupStyle.Green, () => Choose(LoginManager.LOGIN_TYPE_FACEBOOK), fontSize: 40);
        gameCenterButton = PopupStyle.Button(face, "GameCenter", "GAME CENTER", 700, 110, 0, 30, PopupStyle.Green, () => Choose(LoginManager.LOGIN_TYPE_PLATFORM), fontSize: 40);
        googlePlayButton = PopupStyle.Button(face, "GooglePlay", "GAME SERVICES", 700, 110, 0, 30, PopupStyle.Green, () => Choose(LoginManager.LOGIN_TYPE_PLATFORM), fontSize: 40);
        guestButton = PopupStyle.Button(face, "Guest", "PLAY AS GUEST", 700, 110, 0, 170, PopupStyle.Orange, () => Choose(LoginManager.LOGIN_TYPE_BASIC), fontSize: 40);
        PopupStyle.Button(face, "Close", "CLOSE", 380, 90, 0, 310, PopupStyle.Red, dismiss, fontSize: 36);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Choose leaves buttons of the group disabled, so they have to be switched on again for
        // each display. The other two buttons are outside the group and are reset separately, the
        // guest one with its own colour.
        foreach (var b in Group) PopupStyle.SetEnabled(b, true, PopupStyle.Green);
        PopupStyle.SetEnabled(googlePlayButton, true, PopupStyle.Green);
        PopupStyle.SetEnabled(guestButton, true, PopupStyle.Orange);
        _onLoginOption = task.GetParam<Action<string>>("onLoginOption", null);
        _pending = null;
        PopupStyle.Show(appleButton, false);
        PopupStyle.Show(gameCenterButton, false);
        PopupStyle.Show(googlePlayButton, true);
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>
    /// A new array on each read, so it must not be used before BuildLayout has assigned the
    /// buttons.
    /// </summary>
    UIOptionButton[] Group => new[] { appleButton, facebookButton, gameCenterButton };

    /// <summary>A service button: the pressed one is marked, the others of its group stop taking clicks, then the card closes.</summary>
    void Choose(string kind)
    {
        // The first choice wins: clicks that arrive while the card slides out are ignored.
        if (_pending != null) return;
        var pressed = kind switch
        {
            LoginManager.LOGIN_TYPE_APPLE => appleButton,
            LoginManager.LOGIN_TYPE_FACEBOOK => facebookButton,
            LoginManager.LOGIN_TYPE_PLATFORM => gameCenterButton,
            _ => null,
        };
        // For a guest login pressed is null, which matches no button, so all three of the group
        // are disabled.
        foreach (var b in Group) PopupStyle.SetEnabled(b, b == pressed, Chosen);
        _loginOption = kind;
        _pending = kind;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    void Complete(Action onComplete)
    {
        // onComplete runs before the choice handler, so whatever the handler starts comes after
        // the caller's own completion work.
        onComplete?.Invoke();
        if (_pending != null) _onLoginOption?.Invoke(_pending);
    }

    public void onAppleClick() => Choose(LoginManager.LOGIN_TYPE_APPLE);
    public void onFacebookClick() => Choose(LoginManager.LOGIN_TYPE_FACEBOOK);
    public void onPlatformClick() => Choose(LoginManager.LOGIN_TYPE_PLATFORM);
    public void onGuestClick() => Choose(LoginManager.LOGIN_TYPE_BASIC);

    public void dismiss() => hide();
}
