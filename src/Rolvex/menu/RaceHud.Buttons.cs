using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

// The race screen's own controls: back to the menu and restart top left (the developer's DEBUG entry under the
// objectives button, shown with them), profile and settings top right, the
// clairvoyance eye above the power-up buttons, the skip button beside the slow-motion clock, and the bonus-time panel
// above the clock that the flying mini clock lands on.
public sealed partial class RaceHud
{
    const float ROUND = 96f, ROUND_GAP = 16f, EYE = 110f;

    public UIOptionButton restart, profile, debug;
    /// <summary>The collected bonus time, shown while there is some.</summary>
    public GameObject clairPanel;
    public ScorePanel clairSeconds, clairCentiseconds;

    static RolvexGame Game => RolvexGame.instance;

    void Buttons(AssetsManager assets, RectTransform root)
    {
        assets.backToMainMenuBtn = Round(root, "BackToMenu", HudIcons.Back, PopupStyle.Red, new Vector2(0f, 0f), MARGIN, MARGIN,
            () => Game?.onBackToMainMenuButtonClick());
        restart = Round(root, "Restart", HudIcons.Restart, PopupStyle.Orange, new Vector2(0f, 0f), MARGIN + ROUND + ROUND_GAP, MARGIN,
            () => Game?.onRestartRaceButtonClick());
        assets.settingsBtn = Round(root, "Settings", HudIcons.Settings, PopupStyle.Blue, new Vector2(1f, 0f), -MARGIN, MARGIN,
            () => Game?.showSettingsPopup());
        profile = Round(root, "Profile", HudIcons.Profile, PopupStyle.Blue, new Vector2(1f, 0f), -MARGIN - ROUND - ROUND_GAP, MARGIN,
            () => Game?.showProfilePopup());
        assets.clairvoyanceBtn = Round(root, "Clairvoyance", HudIcons.Eye, PopupStyle.Purple, new Vector2(1f, 1f), -MARGIN, -MARGIN - BUTTON - 24f,
            () => Game?.clairvoyance(), EYE);
        assets.acceptBtn.onClick += () => Game?.cancelClick();
        assets.cancelBtn.onClick += () => Game?.cancelClick();
        assets.skipTutorialButton = SkipButton(root);
        debug = DebugButton(root);
        foreach (var b in new[] { assets.backToMainMenuBtn, restart, assets.settingsBtn, profile, assets.clairvoyanceBtn, assets.skipTutorialButton, debug })
            b.GameObject.SetActive(false);
    }

    /// <summary>A round coloured button with a white glyph.</summary>
    static UIOptionButton Round(RectTransform root, string name, Sprite glyph, ColorF colour, Vector2 corner, float x, float y, Action onClick, float size = ROUND)
    {
        var face = PopupStyle.Rounded(root, name, size, size, colour, size / 2f);
        Corner(face, corner, x, y);
        var ring = PopupStyle.Rounded(face, "Ring", size - 10f, size - 10f, new ColorF(1f, 1f, 1f, 0.18f), (size - 10f) / 2f);
        ring.RaycastTarget = false;
        var icon = Ui.Image(face, "Icon", glyph, size * 0.58f, size * 0.58f);
        icon.RaycastTarget = false;
        var button = face.AddComponent<UIOptionButton>();
        button.onClick += onClick;
        return button;
    }

    /// <summary>Opens the debug popup directly, outside the queue.</summary>
    static UIOptionButton DebugButton(RectTransform root)
    {
        var face = PopupStyle.Rounded(root, "Debug", 150f, 64f, PopupStyle.Darker(PopupStyle.Purple, 0.85f), 24f);
        Corner(face, new Vector2(0f, 0f), MARGIN, MARGIN + ROUND + ROUND_GAP + 78f + ROUND_GAP);
        PopupStyle.Text(face, "Label", "DEBUG", 30f, ColorF.White, bold: true).RaycastTarget = false;
        var button = face.AddComponent<UIOptionButton>();
        button.onClick += () => Game?.showDebugMenu();
        return button;
    }

    static UIOptionButton SkipButton(RectTransform root)
    {
        var face = PopupStyle.Rounded(root, "SkipTutorial", 250f, 96f, PopupStyle.Orange, 40f);
        Corner(face, new Vector2(0f, 1f), MARGIN + 120f + 24f, -MARGIN - 12f);
        PopupStyle.Text(face, "Label", "SKIP  \u00bb", 44f, ColorF.White, bold: true).RaycastTarget = false;
        var button = face.AddComponent<UIOptionButton>();
        button.onClick += () => Game?.SkipTutorial();
        return button;
    }

    /// <summary>The level's number at the start of the progress bar and the next level's at its end.</summary>
    internal static (Label, Label) TrackNumbers(TrackProgressPanel panel)
    {
        Label Number(string name, float x)
        {
            var label = PopupStyle.TextBox(panel, name, "", 60f, 50f, x, 18f, 30f, ColorF.White, bold: true, wrap: false);
            label.RaycastTarget = false;
            return label;
        }
        return (Number("TrackNumber", -262f), Number("TrackNumberNext", 262f));
    }

    void BonusPanel(RectTransform root)
    {
        var pill = PopupStyle.Rounded(root, "BonusTime", 230f, 70f, new ColorF(0.06f, 0.09f, 0.25f, 0.55f), 26f);
        Corner(pill, new Vector2(0f, 1f), MARGIN, -MARGIN - 120f - 16f);
        PopupStyle.Text(pill, "Minus", "-", 44f, PopupStyle.Gold, bold: true).RectTransform.Sized(40f, 60f).At(-88f, 0f);
        clairSeconds = ScorePanel.Create(pill, "Seconds", 3, 28f, 44f, PopupStyle.Gold);
        clairSeconds.fillWithZeros = false;
        clairSeconds.GetComponent<RectTransform>().At(-18f, 0f);
        clairCentiseconds = ScorePanel.Create(pill, "CentiSeconds", 2, 20f, 30f, PopupStyle.Gold);
        clairCentiseconds.GetComponent<RectTransform>().At(68f, 5f);
        clairPanel = pill.GameObject;
        clairPanel.SetActive(false);
    }

    /// <summary>The restart button stands beside back-to-menu, except in a massive race; the bonus panel shows the clock's bonus time.</summary>
    void SyncButtonsAndBonus(TimeManager clock)
    {
        var assets = AssetsManager.instance;
        var type = RaceState.instance?.current_level?.type;
        bool leaving = assets?.backToMainMenuBtn != null && assets.backToMainMenuBtn.GameObject.ActiveSelf;
        restart.GameObject.SetActive(leaving && type != Track.LevelType.MASSIVE);
        debug.GameObject.SetActive(leaving && !Popups.isThereAnyPopupShown);
        profile.GameObject.SetActive(assets?.settingsBtn != null && assets.settingsBtn.GameObject.ActiveSelf);
        clairPanel.SetActive(clock.clairSecondsVisible);
        if (!clock.clairSecondsVisible || (clairSeconds.amount == clock.clair_seconds && clairCentiseconds.amount == clock.clair_centiseconds)) return;
        clairSeconds.amount = clock.clair_seconds;
        clairSeconds.refresh();
        clairCentiseconds.amount = clock.clair_centiseconds;
        clairCentiseconds.refresh();
    }

    /// <summary>
    /// A mini clock under the canvas flying from a point of the canvas (canvas units) to the bonus-time panel.
    /// </summary>
    public MiniclockUI FlyMiniClock(Canvas canvas, Vector2 from)
    {
        var go = new GameObject("MiniClock");
        go.Transform.SetParent(canvas.Transform, false);
        var clock = go.AddComponent<MiniclockUI>();
        var dial = Ui.Image(clock, "Dial", IconArt.Disc, 64f, 64f);
        dial.RectTransform.Anchor(Vector2.Zero);
        dial.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        dial.Color = new ColorF(0.95f, 0.97f, 1f);
        dial.RaycastTarget = false;
        var hand = Ui.Image(dial, "Hand", PopupStyle.Ink, 6f, 24f);
        hand.RectTransform.Pivot = new Vector2(0.5f, 1f);
        hand.RaycastTarget = false;
        clock.target = clairSeconds;
        var r = clairSeconds.GetComponent<RectTransform>().ScreenRect;
        var to = canvas.ScreenToCanvasPoint(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        clock.setup(new Vector3(from, 0f), new Vector3(to, 30f));
        return clock;
    }
}
