/*
 * Shows a rating request with three answers and runs one matching callback after it closes. show
 * queues the callbacks as parameters, OnDisplay copies them into fields and clears the previous
 * answer, and the buttons set flags before hiding. Complete then saves the preferences and picks
 * the callback from the flags.
 */
using Rolvex.Core;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>Asks for a rating: rate now (yes), never (no) or later; the answer's action runs once the card has slid out.</summary>
public sealed class PopupRate : PanelPopup
{
    /// <summary>
    /// Two flags cover three answers: with neither set, Complete takes the answer as no.
    /// </summary>
    internal bool _yesChosen, _laterChosen;
    Action onYes, onNo, onLater;

    public static void show(Action yesCallback, Action noCallback, Action laterCallback)
    {
        var p = Popups.Get<PopupRate>();
        var ps = Params(p.Complete);
        ps["yesCallback"] = yesCallback;
        ps["noCallback"] = noCallback;
        ps["laterCallback"] = laterCallback;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 700, PopupStyle.Gold, "ENJOYING ROLVEX?", onConfirmLater);
        PopupStyle.TextBox(face, "Content", "If you like racing with us, please take a moment to rate the game.\nThank you for your support!",
            960, 240, 0, -90, 44, PopupStyle.Ink);
        PopupStyle.Button(face, "Yes", "RATE NOW", 600, 110, 0, 90, PopupStyle.Green, onConfirmYes, fontSize: 42);
        PopupStyle.Button(face, "Later", "LATER", 300, 100, -170, 235, PopupStyle.Blue, onConfirmLater, fontSize: 38);
        PopupStyle.Button(face, "No", "NO, THANKS", 300, 100, 170, 235, PopupStyle.Red, onConfirmNo, fontSize: 38);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        Race.TimeManager.instance?.skip();
        PlaySound(SoundClipId.POPUP);
        // Needed because Complete tests later first: a flag left over from an earlier showing
        // would win over a yes given now.
        _yesChosen = _laterChosen = false;
        onYes = task.GetParam<Action>("yesCallback", null);
        onNo = task.GetParam<Action>("noCallback", null);
        onLater = task.GetParam<Action>("laterCallback", null);
        return true;
    }

    public void onConfirmYes()
    {
        _yesChosen = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    public void onConfirmNo()
    {
        // No has no flag of its own; clearing yes is what selects it.
        _yesChosen = false;
        PlaySound(SoundClipId.BUTTON_CLICK);
        hide();
    }

    public void onConfirmLater()
    {
        _laterChosen = true;
        PlaySound(SoundClipId.BUTTON_CLICK);
        hide();
    }

    /// <summary>
    /// The back key counts as later, just like the frame's close button; without this flag Complete
    /// would run the no action.
    /// </summary>
    public override void dismissByBackButton() => onConfirmLater();

    void Complete()
    {
        // Saved before the callback runs, whichever answer was given.
        GamePrefs.Save();
        if (_laterChosen) onLater?.Invoke();
        else if (_yesChosen) onYes?.Invoke();
        else onNo?.Invoke();
    }
}
