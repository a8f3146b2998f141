using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// Frames the menu's marble selection wheel while the player picks the marble to race with; its play button
/// stores the marble under the wheel's pointer as the player's marble, reports it and lets the machine release it.
/// </summary>
public sealed class PopupChooseMarble : PanelPopup
{
    /// <summary>The wheel position that shows no marble to choose.</summary>
    public const byte HIDDEN_MARBLE = 252;

    public GameObject goldenButton, shuffleButton, landscapeTitle, portraitTitle;
    public Label levelLabel, buttonLabel;
    internal UIOptionButton playButton;
    IMarbleChoiceMachine _machine;
    bool? _landscape;

    public static void show(IMarbleChoiceMachine shuffler15, bool showGoldenButton, Action callback)
    {
        var p = Popups.Get<PopupChooseMarble>();
        if (p == null) return;
        var ps = Params(() => callback?.Invoke());
        ps["shuffler"] = shuffler15;
        ps["showGolden"] = showGoldenButton;
        p.AddToQueue(PopupPriority.LOW, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1000, 900, PopupStyle.Blue);
        landscapeTitle = PopupStyle.Text(titleLabel, "LandscapeTitle", "CHOOSE YOUR MARBLE", 60f, ColorF.White, bold: true).GameObject;
        portraitTitle = PopupStyle.Text(titleLabel, "PortraitTitle", "CHOOSE\nYOUR MARBLE", 48f, ColorF.White, bold: true).GameObject;
        levelLabel = PopupStyle.TextBox(face, "Level", "", 900f, 70f, 0f, -290f, 50f, PopupStyle.Ink, bold: true);
        var window = PopupStyle.Rounded(face, "Wheel", 860f, 380f, new ColorF(0.16f, 0.18f, 0.32f, 0.12f), 40f);
        window.RectTransform.At(0f, 0f);
        window.RaycastTarget = false;
        playButton = PopupStyle.Button(face, "Play", "PLAY", 520f, 130f, 0f, 320f, PopupStyle.Green, confirm);
        buttonLabel = PopupStyle.LabelOf(playButton);
        goldenButton = PopupStyle.Button(face, "Golden", "GOLDEN", 300f, 110f, -330f, 320f, PopupStyle.Gold, playGolden, IconArt.Video).Transform.Parent.GameObject;
        shuffleButton = PopupStyle.Button(face, "Shuffle", "SHUFFLE", 300f, 110f, 330f, 320f, PopupStyle.Purple, null).Transform.Parent.GameObject;
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _machine = task.GetParam<IMarbleChoiceMachine>("shuffler", null);
        refreshLevelText();
        goldenButton.SetActive(false);
        shuffleButton.SetActive(false);
        _landscape = null;
        PlaySound(SoundClipId.POPUP);
        Popups.ClearAllPopupsOfType<PopupDebugOptions>();
        var assets = AssetsManager.instance;
        assets?.objectivesBtn?.GameObject.SetActive(false);
        assets?.backToMainMenuBtn?.GameObject.SetActive(false);
        assets?.trackProgressPanel?.resetAll();
        allowToDismissByBackButton = false;
        landscapeTitle.SetActive(false);
        portraitTitle.SetActive(false);
        return true;
    }

    /// <summary>"LEVEL n" with the stored progression level, "TUTORIAL" in the tutorial; the button reads "PLAY".</summary>
    public void refreshLevelText()
    {
        levelLabel.Text = Progression.ActiveLevel != 0
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", User.ReadSavedProgressionLevel())
            : "TUTORIAL";
        buttonLabel.Text = "PLAY";
    }

    /// <summary>
    /// The screen's orientation is watched while the popup is open: the first look shows the title of the
    /// orientation the popup opened in (a desktop window never turns), each change swaps the titles.
    /// </summary>
    public override void LateUpdate()
    {
        if (!IsVisible()) return;
        bool landscape = !Screen.IsPortrait;
        if (_landscape == landscape) return;
        orientationChanged(landscape);
        _landscape = landscape;
    }

    public void orientationChanged(bool isLandscape)
    {
        landscapeTitle.SetActive(isLandscape);
        portraitTitle.SetActive(!isLandscape);
    }

    /// <summary>The play button: the wheel's marble becomes the player's marble and the machine releases it.</summary>
    public void confirm()
    {
        if (animating || _machine == null) return;
        byte marble = _machine.getBallID();
        if (marble == HIDDEN_MARBLE) return;
        Tracking.instance?.sendResynch("play");
        User.SetBallPlayer(marble);
        GamePrefs.Save();
        Tracking.instance?.track("play", (int)Track.LevelType.ELIMINATION, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), Inv(User.ReadBallPlayer()));
        _machine.selectBall(false);
        hide();
    }

    /// <summary>The golden marble after a rewarded video; never offered, as the button stays hidden.</summary>
    public void playGolden()
    {
        if (animating || _machine == null) return;
        var machine = _machine;
        PopupAdvertising.showVideo(3, rewarded =>
        {
            if (!rewarded) return;
            User.SetBallPlayer(machine.getBallID());
            GamePrefs.Save();
            Tracking.instance?.track("play", (int)Track.LevelType.MASSIVE, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), Inv(User.ReadBallPlayer()));
            machine.selectBall(true);
            hide();
        });
    }

    static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}
