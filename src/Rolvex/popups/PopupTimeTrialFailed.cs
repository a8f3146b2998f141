/*
 * Asks after a lost time trial whether the player tries again, and reports the answer through
 * callbacks and events. The static show queues the texts and callbacks, and OnDisplay copies them
 * into labels and fields. The buttons set a flag and hide the card, after which Complete picks the
 * advert, the store, the retry or the refusal. Only the "+" button takes another way, handing over
 * to the store directly. Both detours can queue the card again with the same texts and callbacks.
 */
using System.Globalization;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A time trial not won: the two times, and another attempt for 1 energy or a rewarded video, or giving up.</summary>
public sealed class PopupTimeTrialFailed : PanelPopup
{
    /// <summary>Tracking reason of the rewarded video offered here.</summary>
    public const int REASON_TIMETRIALFAILED_REWARDED_VIDEO__POPUP = 14;

    public Label titleField, contentField, yesButtonField, noButtonField, energy;
    internal UIOptionButton yesButton, noButton, watchAdButton, buyEnergyButton;
    /// <summary>
    /// Outcome of the showing: cleared in OnDisplay, set before hide() and tested in Complete in
    /// the order advert, store, yes; with none set the answer is no.
    /// </summary>
    internal bool _yesChosen, _buyEnergy, _watchAd;
    Action onYes, onNo;
    /// <summary>
    /// Raised just before the request's own callback, for listeners on the popup itself.
    /// </summary>
    public event Action yesChosen, noChosen;

    public static void show(string title, string content, string yesBtn, string noBtn, Action yesCallback, Action noCallback, bool playFailMusic = true)
    {
        var p = Popups.Get<PopupTimeTrialFailed>();
        var ps = Params(() => p.Complete(title, content, yesBtn, noBtn));
        ps["title"] = title; ps["content"] = content; ps["yesBtn"] = yesBtn; ps["noBtn"] = noBtn;
        ps["yesCallback"] = yesCallback; ps["noCallback"] = noCallback; ps["playFailMusic"] = playFailMusic;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 780, PopupStyle.Orange);
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content", "", 960, 240, 0, -150, 46, PopupStyle.Ink);
        energy = PopupStyle.Counter(face, "Energy", IconArt.Energy, 260, 0, 20, PopupStyle.Darker(PopupStyle.Blue, 0.8f));
        buyEnergyButton = PopupStyle.Button(energy.Transform.Parent.GameObject.GetComponent<RectTransform>(), "BuyEnergy", "+", 64, 64, 150, 0,
            PopupStyle.Green, buyEnergy, fontSize: 44);
        yesButton = PopupStyle.Button(face, "Retry", "", 440, 120, -250, 170, PopupStyle.Green, onConfirmYes);
        noButton = PopupStyle.Button(face, "GiveUp", "", 440, 120, 250, 170, PopupStyle.Red, onConfirmNo);
        watchAdButton = PopupStyle.Button(face, "WatchAd", "RETRY FREE", 440, 100, 0, 300, PopupStyle.Purple, onWatchAd, fontSize: 40);
        yesButtonField = PopupStyle.LabelOf(yesButton);
        noButtonField = PopupStyle.LabelOf(noButton);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _yesChosen = _buyEnergy = _watchAd = false;
        energy.Text = Inventory.energy.ToString(CultureInfo.InvariantCulture);
        contentField.Text = task.GetParam("content", "");
        titleField.Text = task.GetParam("title", "");
        yesButtonField.Text = task.GetParam("yesBtn", "");
        noButtonField.Text = task.GetParam("noBtn", "");
        // Either callback may be null; the calls in Complete and Yes allow for that.
        onYes = task.GetParam<Action>("yesCallback", null);
        onNo = task.GetParam<Action>("noCallback", null);
        // A card that returns after a detour passes false and gets the ordinary popup sound.
        PlaySound(task.GetParam("playFailMusic", true) ? SoundClipId.LOSE : SoundClipId.POPUP);
        return true;
    }

    public void onConfirmYes()
    {
        // Pays at the tap, so Complete must not charge again when _yesChosen is set. Without
        // enough energy the store opens after the card has closed.
        if (Inventory.SubstractEnergy(1))
        {
            _yesChosen = true;
            PlaySound(SoundClipId.BUTTON_CONFIRM);
        }
        else _buyEnergy = true;
        hide();
    }

    public void onConfirmNo()
    {
        _yesChosen = false;
        if (Fx.SoundManagerX.instance != null) PlaySound(SoundClipId.BUTTON_CLICK);
        hide();
    }

    public void onWatchAd()
    {
        _watchAd = true;
        hide();
    }

    /// <summary>Gives way to the energy store; the card comes back as it is, without its fail music.</summary>
    public void buyEnergy()
    {
        // Everything is copied before the hand-over, because the store answers later, when the
        // labels and fields may belong to another showing.
        var yes = onYes;
        var no = onNo;
        string title = titleField.Text, content = contentField.Text, yesText = yesButtonField.Text, noText = noButtonField.Text;
        HandOver(() => PopupBuyEnergy.show(_ => show(title, content, yesText, noText, yes, no, false)));
    }

    void Complete(string title, string content, string yesBtn, string noBtn)
    {
        // Kept in locals for the same reason: the advert and the store answer after this method
        // has returned, and the next OnDisplay overwrites the fields.
        var yes = onYes;
        var no = onNo;
        void Again() => show(title, content, yesBtn, noBtn, yes, no, false);
        if (_watchAd) PopupAdvertising.show(true, () => Yes(yes), Again, REASON_TIMETRIALFAILED_REWARDED_VIDEO__POPUP);
        else if (_buyEnergy)
            PopupBuyEnergy.show(bought =>
            {
                // The retry was already chosen, so a purchase pays for it at once and goes on
                // without showing the card again. If nothing was bought or the energy still cannot
                // be taken, the card returns.
                if (bought && Inventory.SubstractEnergy(1)) Yes(yes);
                else Again();
            });
        else if (_yesChosen)
        {
            SimulationControl.timetrialRetries++;
            Yes(yes);
        }
        else
        {
            // Reached by the give-up button and by any other close that set no flag.
            noChosen?.Invoke();
            no?.Invoke();
        }
    }

    /// <summary>
    /// Shared by the paid retry, the advert and the purchase, so listeners and the callback are
    /// told in the same order on each path.
    /// </summary>
    void Yes(Action yes)
    {
        yesChosen?.Invoke();
        yes?.Invoke();
    }
}
