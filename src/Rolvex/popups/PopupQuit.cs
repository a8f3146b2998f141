/*
 * Asks the player in a race what to do next, and runs the matching action after the dialog has
 * closed. The buttons only record an answer in fields and call hide; Complete reads those fields
 * afterwards and decides what follows. OnDisplay clears the answers, freezes the time trial and
 * remembers which request is on screen, so that Complete acts for that request alone. Detours
 * through a video or an energy purchase queue the same question again if they do not lead to a
 * restart.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The dialog of the in-race back button: keep racing, quit, or restart for one energy (or after a video, or
/// after buying energy). A time-trial race stands still while it is open. Closed without an answer (the back
/// key, or a more urgent popup) the race simply goes on: none of the caller's actions runs.
/// </summary>
public sealed class PopupQuit : PanelPopup
{
    public Label titleField, contentField, yesButtonField, noButtonField, restartButtonField, energy;
    bool _yesChosen, _restartChosen, _noChosen;
    /// <summary>
    /// What the player needs energy for: 0 nothing, 1 a purchase from the energy display, 2 a
    /// restart that could not be paid for.
    /// </summary>
    int _buyEnergy;
    bool _watchAd;
    Action onYes, onRestart, onNo;
    internal UIOptionButton yesButton, noButton, restartButton, buyEnergyButton, watchAdButton;

    public static void show(string title, string content, string yesBtn, string noBtn, string restartBtn,
        Action yesCallback, Action noCallback, Action restartCallback)
    {
        var p = Popups.Get<PopupQuit>();
        // Declared before the lambda so that the lambda can capture it; when it runs, the variable
        // holds this request's own dictionary, which is compared by reference.
        Dictionary<string, object> ps = null;
        ps = Params(() =>
        {
            // a request that never reached the screen ends unanswered: the race goes on
            if (ps == p._shownRequest) p.Complete(title, content, yesBtn, noBtn, restartBtn, yesCallback, noCallback, restartCallback);
        });
        ps["title"] = title; ps["content"] = content; ps["yesBtn"] = yesBtn; ps["noBtn"] = noBtn; ps["restartBtn"] = restartBtn;
        ps["yesCallback"] = yesCallback; ps["noCallback"] = noCallback; ps["restartCallback"] = restartCallback;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    void Complete(string title, string content, string yesBtn, string noBtn, string restartBtn, Action yes, Action no, Action restart)
    {
        // Queues the dialog anew with the same texts and actions, as a fresh request with its own
        // dictionary.
        void Again() => show(title, content, yesBtn, noBtn, restartBtn, yes, no, restart);
        if (_watchAd)
        {
            // An unrewarded video brings the question back instead of counting as an answer.
            PopupAdvertising.showVideo(15, rewarded =>
            {
                if (rewarded) restart?.Invoke(); else Again();
            });
            return;
        }
        if (_buyEnergy == 2)
        {
            PopupBuyEnergy.show(bought =>
            {
                // Buying is not enough: one energy must also be taken for the restart. With 0
                // energy and a purchase of 5, the race restarts with 4 left; if nothing was
                // bought, the dialog returns.
                if (bought && Inventory.SubstractEnergy(1)) { RaceContext.UnfreezeTimeTrial(); onRestart?.Invoke(); }
                else Again();
            });
            return;
        }
        if (_buyEnergy == 1)
        {
            // Opened from the energy display, so the player has not chosen to restart; the dialog
            // returns whether or not energy was bought, with its energy text read afresh.
            PopupBuyEnergy.show(_ => Again());
            return;
        }
        // Reached only when no detour was chosen. The race is released before the action runs, and
        // also when no button was pressed. At most one action runs, with restart tested first,
        // then yes, then no.
        RaceContext.UnfreezeTimeTrial();
        if (_restartChosen) onRestart?.Invoke();
        else if (_yesChosen) onYes?.Invoke();
        else if (_noChosen) onNo?.Invoke();
    }

    protected internal override void BuildLayout()
    {
        Frame(1200, 760, PopupStyle.Red);
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content", "", 1060, 150, 0, -150, 46, PopupStyle.Ink);
        yesButton = PopupStyle.Button(face, "Yes", "", 500, 120, -270, 40, PopupStyle.Green, onConfirmYes);
        noButton = PopupStyle.Button(face, "No", "", 500, 120, 270, 40, PopupStyle.Red, onConfirmNo);
        restartButton = PopupStyle.Button(face, "Restart", "", 500, 120, -270, 210, PopupStyle.Blue, onConfirmRestart, IconArt.Energy);
        watchAdButton = PopupStyle.Button(face, "WatchAd", "RESTART", 500, 120, 270, 210, PopupStyle.Purple, OnWatchAd, IconArt.Video);
        energy = PopupStyle.EnergyPill(face, BuyEnergy, out buyEnergyButton);
        yesButtonField = PopupStyle.LabelOf(yesButton);
        noButtonField = PopupStyle.LabelOf(noButton);
        restartButtonField = PopupStyle.LabelOf(restartButton);
    }

    /// <summary>The request last shown, whose answer the buttons record.</summary>
    object _shownRequest;

    protected override bool OnDisplay(PopupTask task)
    {
        // Must be the same object that show passed to the queue, since the closing callback
        // compares references.
        _shownRequest = task.SavedParams;
        RaceContext.FreezeTimeTrial();
        // The answers live on the popup, so one left from an earlier showing would be acted on
        // again if this one closed unanswered.
        _buyEnergy = 0; _watchAd = false; _yesChosen = false; _restartChosen = false; _noChosen = false;
        contentField.Text = task.GetParam("content", "");
        titleField.Text = task.GetParam("title", "");
        yesButtonField.Text = task.GetParam("yesBtn", "");
        noButtonField.Text = task.GetParam("noBtn", "");
        restartButtonField.Text = task.GetParam("restartBtn", "");
        energy.Text = RaceContext.EnergyText;
        onYes = task.GetParam<Action>("yesCallback", null);
        onNo = task.GetParam<Action>("noCallback", null);
        onRestart = task.GetParam<Action>("restartCallback", null);
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void onConfirmNo()
    {
        _yesChosen = false; _restartChosen = false; _noChosen = true;
        PlaySound(SoundClipId.BUTTON_CLICK);
        hide();
    }

    public void onConfirmYes()
    {
        _yesChosen = true; _restartChosen = false;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    public void onConfirmRestart()
    {
        // The energy is taken at the tap, so Complete restarts without charging again. If it
        // cannot be taken, no restart is recorded and the purchase is offered after closing.
        if (Inventory.SubstractEnergy(1))
        {
            _restartChosen = true; _yesChosen = false;
            PlaySound(SoundClipId.BUTTON_CONFIRM);
        }
        else _buyEnergy = 2;
        hide();
    }

    public void BuyEnergy() { _buyEnergy = 1; hide(); }

    public void OnWatchAd() { _watchAd = true; hide(); }
}
