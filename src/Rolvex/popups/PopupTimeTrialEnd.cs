/*
 * Shows the result of a time trial and turns the player's choice into one answer for the caller.
 * The static show stores the texts and power-ups as parameters and captures them in the completion
 * as well, so the same card can be queued again after a detour. OnDisplay fills the card and
 * clears the outcome flags; each button sets its flag and calls hide(). Complete then opens the
 * advert, opens the energy store or passes _replay to the callback.
 */
using System.Globalization;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The end of an uploaded time trial: the challenge, the player's time, how it stands against the day's best and
/// that run's power-ups; another attempt costs 1 energy or a rewarded video. The callback hears whether the player
/// races again.
/// </summary>
public sealed class PopupTimeTrialEnd : PanelPopup
{
    /// <summary>Tracking reason of the rewarded video offered here.</summary>
    public const int REASON_TIMETRIALEND_REWARDED_VIDEO__POPUP = 14;

    public Label date, duration, description, energy;
    public PowerUpButton[] powerups = Array.Empty<PowerUpButton>();
    internal UIOptionButton replayButton, watchAdButton, buyEnergyButton, closeButton;
    internal bool _replay, _showBuyEnergy, _watchAd;

    public static void show(string s_date, string s_duration, string s_description, PowerupType[] powers, Action<bool> callback, bool playSound = true)
    {
        var p = Popups.Get<PopupTimeTrialEnd>();
        // The completion captures the arguments themselves, so Complete can rebuild the request
        // without reading the labels back.
        var ps = Params(() => p.Complete(s_date, s_duration, s_description, powers, callback));
        ps["playSound"] = playSound;
        ps["s_date"] = s_date;
        ps["s_duration"] = s_duration;
        ps["s_description"] = s_description;
        ps["powers"] = powers;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1200, 900, PopupStyle.Green, "TIME TRIAL");
        date = titleLabel;
        closeButton = PopupStyle.Button(panel, "Close", "X", 100, 100, 0, 0, PopupStyle.Red, dismiss, fontSize: 54);
        closeButton.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new System.Numerics.Vector2(1f, 0f)).At(20f, -20f);
        PopupStyle.TextBox(face, "Caption", "Your time", 900, 56, 0, -270, 40, PopupStyle.Ink, bold: true);
        duration = PopupStyle.TextBox(face, "Duration", "", 600, 100, 0, -185, 90, PopupStyle.Green, bold: true, wrap: false);
        description = PopupStyle.TextBox(face, "Description", "", 1050, 100, 0, -70, 38, PopupStyle.Ink, bold: true);
        powerups = new PowerUpButton[PopupTimeTrial.SLOTS];
        for (int i = 0; i < powerups.Length; i++)
        {
            powerups[i] = PowerUpButton.Create(face, "Powerup" + i, 130, PowerupType.INVALID, raceButton: false);
            powerups[i].setAmountLeft(0);
            // Centres the four slots: the x positions are -240, -80, 80 and 240.
            powerups[i].GetComponent<RectTransform>().At((i - 1.5f) * 160, 70);
        }
        energy = PopupStyle.Counter(face, "Energy", IconArt.Energy, 260, 0, 195, PopupStyle.Darker(PopupStyle.Blue, 0.8f));
        buyEnergyButton = PopupStyle.Button(energy.Transform.Parent.GameObject.GetComponent<RectTransform>(), "BuyEnergy", "+", 64, 64, 150, 0,
            PopupStyle.Green, ShowBuyEnergy, fontSize: 44);
        replayButton = PopupStyle.Button(face, "Replay", "RACE THE BEST  1", 520, 120, -280, 310, PopupStyle.Green, replay, fontSize: 40);
        watchAdButton = PopupStyle.Button(face, "ReplayWatchAd", "RACE  FREE", 420, 120, 270, 310, PopupStyle.Purple, replayWatchAd, fontSize: 40);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _replay = _showBuyEnergy = _watchAd = false;
        // Read once per showing, with thousands separators: 1234 is shown as 1,234.
        energy.Text = Inventory.energy.ToString("N0", CultureInfo.InvariantCulture);
        if (task.GetParam("playSound", true)) PlaySound(SoundClipId.WIN);
        date.Text = task.GetParam("s_date", "not found");
        duration.Text = task.GetParam("s_duration", "not found");
        description.Text = task.GetParam("s_description", "not found");
        // show stores the key even when powers is null, and GetParam then returns null rather than
        // failing; the fallback turns that into an empty row.
        var powers = task.GetParam<PowerupType[]>("powers", null) ?? Array.Empty<PowerupType>();
        for (int i = 0; i < powerups.Length; i++)
        {
            // Every slot is written on each showing, so none keeps a power-up of the previous
            // result; entries beyond the last slot are ignored.
            if (i < powers.Length) powerups[i].SetAsType(powers[i]);
            else
            {
                powerups[i].powerType = PowerupType.INVALID;
                powerups[i].SetAsDotted(false);
            }
        }
        return true;
    }

    public void replay()
    {
        // The energy is spent at the tap, and only a successful payment counts a retry and sets
        // _replay. A refusal leads to the store instead.
        if (Inventory.SubstractEnergy(1))
        {
            SimulationControl.timetrialRetries++;
            _replay = true;
            PlaySound(SoundClipId.BUTTON_CONFIRM);
        }
        else _showBuyEnergy = true;
        hide();
    }

    public void replayWatchAd()
    {
        _watchAd = true;
        hide();
    }

    public void ShowBuyEnergy()
    {
        _showBuyEnergy = true;
        hide();
    }

    public void dismiss()
    {
        // Makes the callback receive false, which tells the caller that the player does not race
        // again.
        _replay = false;
        hide();
    }

    void Complete(string s_date, string s_duration, string s_description, PowerupType[] powers, Action<bool> callback)
    {
        // Queues the same result again with the same callback but without the win sound, which has
        // already been played.
        void Again() => show(s_date, s_duration, s_description, powers, callback, false);
        // The caller hears true only through the advert's first action; its second action brings
        // this card back.
        if (_watchAd)
            PopupAdvertising.show(true, () => callback?.Invoke(true), Again, REASON_TIMETRIALEND_REWARDED_VIDEO__POPUP);
        else if (_showBuyEnergy) PopupBuyEnergy.show(_ => Again());
        else
        {
            // Empties the generic info popup's text before answering; both the popup and its
            // content field may be null here.
            var info = Popups.Get<PopupGenericInfo>();
            if (info?.contentField != null) info.contentField.Text = "";
            callback?.Invoke(_replay);
        }
    }
}
