using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// A tutorial card that stops the race until the player taps it: a speech panel beside the race HUD's power-up
/// button it teaches, with a ring around that button and an arrow from the panel to it. Without an in-game
/// button the card stands in the middle of the screen. Its completion recharges and reveals the in-game button.
/// </summary>
public abstract class PopupTutorialBase : PanelPopup
{
    public const float PANEL_W = 820f, PANEL_H = 430f;
    /// <summary>The charge speed the in-game button restarts with when the card closes.</summary>
    public const float REVEAL_CHARGE_SPEED = 0.001f;
    const float RING = 210f, GAP = 60f, SCREEN_W = 1920f, SCREEN_H = 1080f;

    /// <summary>A power-up button shown inside the card (may be none).</summary>
    public PowerUpButton button;
    public int index = -1;
    /// <summary>The race HUD's power-up button of the request (may be none).</summary>
    public PowerUpButton inGamePowerupButton;
    internal UIOptionButton tapButton;
    protected Label descriptionField;
    RectTransform _anchor, _ring, _arrow;

    /// <summary>Queues a tutorial card of a kind for an in-game button and a tutorial index.</summary>
    protected static void Show<T>(Action callback, PowerUpButton powerupButton, int index) where T : PopupTutorialBase
    {
        var p = Popups.Get<T>();
        if (p == null) return;
        var ps = Params(() => Complete(powerupButton, callback));
        ps["button"] = powerupButton;
        ps["index"] = index;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    static void Complete(PowerUpButton inGame, Action callback)
    {
        if (inGame != null && !inGame.IsDestroyed)
        {
            inGame.restart(REVEAL_CHARGE_SPEED);
            inGame.GameObject.SetActive(true);
            inGame.showAsEnabled(false);
        }
        callback?.Invoke();
    }

    /// <summary>The card's title, its own button's kind (none for no button) and its first description.</summary>
    protected void Layout(string title, PowerupType kind, string description)
    {
        Ui.Backdrop(this, null, PopupStyle.Backdrop);
        _ring = Ui.Image(this, "Ring", RingSprite, RING, RING).RectTransform;
        _ring.GetComponent<Image>().RaycastTarget = false;
        _arrow = Ui.Image(this, "Arrow", PopupStyle.Gold, 26f, 10f).RectTransform;
        _arrow.GetComponent<Image>().RaycastTarget = false;

        _anchor = Ui.Node(this, "Anchor", PANEL_W, PANEL_H);
        (panel, titleLabel) = PopupStyle.Panel(_anchor, PANEL_W, PANEL_H, PopupStyle.Orange, title);
        panel.RaycastTarget = false;
        face = panel.GameObject.FindInChildren("Face").GetComponent<Image>();
        PopupStyle.Slides(this, "Anchor/Panel");

        float textX = 0f, textW = PANEL_W - 80f;
        if (kind != PowerupType.INVALID)
        {
            button = PowerUpButton.Create(face, "PowerUp", 170f, kind, raceButton: false);
            button.GetComponent<RectTransform>().At(-PANEL_W / 2f + 135f, 30f);
            button.SetAsType(kind);
            button.setAmountLeft(PowerUpButton.AMOUNT_HIDDEN);
            // only shown: a tap anywhere continues
            button.btn.Enabled = false;
            button.GameObject.SetActive(true);
            textX = 95f;
            textW = PANEL_W - 290f;
        }
        descriptionField = PopupStyle.TextBox(face, "Description", description, textW, 190f, textX, 25f, 42f, PopupStyle.Ink);
        PopupStyle.TextBox(face, "TapToContinue", "TAP TO CONTINUE", PANEL_W - 80f, 50f, 0f, PANEL_H / 2f - 50f, 32f, PopupStyle.Blue, bold: true);

        // over everything else, so that a tap on the card itself continues as it says
        var tap = Ui.Node(this, "Tap");
        var surface = Ui.Image(tap, "Button", new ColorF(0f, 0f, 0f, 0f), 10f, 10f);
        surface.RectTransform.Stretch();
        tapButton = surface.AddComponent<UIOptionButton>();
        tapButton.onClick += dismiss;
    }

    static Sprite RingSprite => IconArt.Get("tutorial_ring", (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        return d <= 0.49f && d >= 0.42f ? new Color32(255, 205, 40, 255) : null;
    });

    protected override bool OnDisplay(PopupTask task)
    {
        SimulationControl.paused = true;
        ShowSkipTutorialButton(false);
        allowToDismissByBackButton = false;
        inGamePowerupButton = task.GetParam<PowerUpButton>("button", null);
        index = task.GetParam("index", -1);
        // the HUD button the ring circles is drawn (not yet usable) while the card points at it
        if (inGamePowerupButton != null && !inGamePowerupButton.IsDestroyed)
        {
            inGamePowerupButton.GameObject.SetActive(true);
            inGamePowerupButton.showAsEnabled(false);
        }
        TimeManager.instance?.skip();
        if (button != null)
        {
            button.showFlashing(false);
            button.showAsEnabled(true);
        }
        PlaySound(SoundClipId.POPUP);
        if (DescriptionText() is { } text) descriptionField.Text = text;
        PlaceOnButton();
        return true;
    }

    /// <summary>The kind's description for this showing; none keeps the current text.</summary>
    protected virtual string DescriptionText() => null;

    public override void LateUpdate()
    {
        if (IsVisible()) PlaceOnButton();
    }

    /// <summary>
    /// Puts the ring on the in-game button and the panel above it, kept on screen, with the arrow between them;
    /// without a button the panel is centred and ring and arrow are hidden.
    /// </summary>
    void PlaceOnButton()
    {
        var target = inGamePowerupButton;
        bool anchored = target != null && !target.IsDestroyed;
        _ring.GameObject.SetActive(anchored);
        _arrow.GameObject.SetActive(anchored);
        if (!anchored)
        {
            _anchor.At(0f, 0f);
            return;
        }
        var self = GetComponent<RectTransform>();
        var rect = target.GetComponent<RectTransform>().ScreenRect;
        var centre = self.ScreenToLocalPoint(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        _ring.At(centre.X, centre.Y);
        float halfW = SCREEN_W / 2f - PANEL_W / 2f - 20f, halfH = SCREEN_H / 2f - PANEL_H / 2f - 20f;
        float x = Math.Clamp(centre.X, -halfW, halfW);
        float y = Math.Clamp(centre.Y - RING / 2f - GAP - PANEL_H / 2f, -halfH, halfH);
        _anchor.At(x, y);
        var from = new Vector2(centre.X, y + PANEL_H / 2f);
        var to = new Vector2(centre.X, centre.Y - RING / 2f);
        _arrow.At((from.X + to.X) / 2f, (from.Y + to.Y) / 2f);
        _arrow.SizeDelta = new Vector2(22f, MathF.Max(0f, to.Y - from.Y));
    }

    /// <summary>The tap handler: the skip-tutorial button comes back and the card slides out.</summary>
    public void dismiss()
    {
        ShowSkipTutorialButton(true);
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    /// <summary>Drops every request of this kind; one on screen slides out silently and no completion runs.</summary>
    public void hideAndClear() => Popups.ClearAllPopupsOfType(GetType());

    static void ShowSkipTutorialButton(bool shown) => AssetsManager.instance?.skipTutorialButton?.GameObject.SetActive(shown);

    /// <summary>The text of a list for a position; a short list gives its last text, an empty one none.</summary>
    protected static string LabelFor(string[] labels, int i) =>
        labels.Length == 0 ? null : labels[Math.Clamp(i, 0, labels.Length - 1)];
}
