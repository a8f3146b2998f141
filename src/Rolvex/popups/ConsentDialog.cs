/*
 * Asks a yes-or-no question through the popup queue, with subclasses supplying the event prefix
 * and fields. Enqueue packs the two callbacks into the task's parameters, OnDisplay takes them out
 * again when the popup is shown, and each button records its answer in _yesChosen before hiding
 * the dialog. Complete, handed over as the completion callback, reads that flag to report the
 * answer and run the matching callback.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// A question about consent to personalised ads. Opening it stores consent given and passes it to the ad SDK;
/// no stores it refused and passes that on, so a dialog closed or displaced without an answer leaves consent given.
/// </summary>
public abstract class ConsentDialog : PanelPopup
{
    public Label titleField, contentField;
    protected bool _yesChosen;
    Action onYes, onNo;

    protected abstract string EventPrefix { get; }
    protected abstract (int levelType, string v1, string v2, string extra) EventFields();

    protected void Enqueue(bool autoDismiss, Action yesCallback, Action noCallback)
    {
        var ps = Params(Complete);
        ps["yesCallback"] = yesCallback;
        ps["noCallback"] = noCallback;
        AddToQueue(PopupPriority.NORMAL, autoDismiss, ps);
    }

    protected void BuildDialog(string title, string content, string yes, string no)
    {
        Frame(1100, 680, PopupStyle.Blue, title);
        titleField = titleLabel;
        contentField = PopupStyle.TextBox(face, "Content", content, 960, 300, 0, -40, 42, PopupStyle.Ink);
        PopupStyle.Button(face, "Yes", yes, 440, 120, -250, 230, PopupStyle.Green, onConfirmYes, fontSize: 40);
        PopupStyle.Button(face, "No", no, 440, 120, 250, 230, PopupStyle.Red, onConfirmNo, fontSize: 40);
    }

    /// <summary>
    /// Opened runs before the _s report, so whatever a subclass stores there is already in place
    /// when EventFields is read.
    /// </summary>
    protected override bool OnDisplay(PopupTask task)
    {
        TimeManager.instance?.skip();
        onYes = task.GetParam<Action>("yesCallback", null);
        onNo = task.GetParam<Action>("noCallback", null);
        Store(true);
        Opened();
        Report("_s");
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>What opening the dialog stores besides its telemetry.</summary>
    protected virtual void Opened() { }

    /// <summary>
    /// Saves nothing, because OnDisplay has already stored consent as given; only the flag has to
    /// change.
    /// </summary>
    public void onConfirmYes()
    {
        _yesChosen = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    public void onConfirmNo()
    {
        _yesChosen = false;
        Store(false);
        PlaySound(SoundClipId.BUTTON_CLICK);
        hide();
    }

    static void Store(bool consent)
    {
        User.SaveTargetedAdsConsent(consent);
        GamePrefs.Save();
        AdsManager.RefreshConsent();
    }

    /// <summary>
    /// Goes by the flag and not by the stored consent: true sends the prefix plus _y and runs
    /// onYes, false sends _n and runs onNo.
    /// </summary>
    void Complete()
    {
        Report(_yesChosen ? "_y" : "_n");
        if (_yesChosen) onYes?.Invoke(); else onNo?.Invoke();
    }

    /// <summary>
    /// EventFields is asked again for each report, so the opening and the answer can carry
    /// different values.
    /// </summary>
    void Report(string suffix)
    {
        var (type, v1, v2, extra) = EventFields();
        Tracking.instance?.track(EventPrefix + suffix, type, v1, v2, extra);
    }

    protected static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
    protected static int StartCounter => GameData.instance?.playerProfile?.startUpAppCounter ?? 0;
    /// <summary>
    /// Falls back to MENU when there is no race or no current level.
    /// </summary>
    protected static int CurrentLevelType => (int)(RaceState.instance?.current_level?.type ?? Track.LevelType.MENU);
    protected static int LastUnlocked => Progression.LastUnlockedLevel;
}
