/*
 * Shows a message with a turning spinner until a time-out passes or a completion test succeeds.
 * show packs both into the task, OnDisplay copies them into fields, and Update counts them down
 * separately and hides the popup on whichever comes first.
 */
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>A status message that closes after its time-out or when its completion test, checked at an interval, holds.</summary>
public sealed class PopupStatus : PanelPopup
{
    public Label title, description;
    float _timeout;
    public float _checkInterval = 1f;
    /// <summary>
    /// Time left until the next completion test; at 0 or below no test is made.
    /// </summary>
    float _timeoutCheckInterval;
    Func<bool> _checkCompletion;
    Image spinner;

    public static void show(string title, string description, Action callback, float timeoutSeconds, Func<bool> checkCompletion)
    {
        var p = Popups.Get<PopupStatus>();
        // The callback gets no argument, so it cannot tell a time-out from a passed test.
        var ps = Params(() => callback?.Invoke());
        ps["title"] = title; ps["description"] = description; ps["timeout"] = timeoutSeconds; ps["checkCompletion"] = checkCompletion;
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1000, 520, PopupStyle.Blue);
        title = titleLabel;
        description = PopupStyle.TextBox(face, "Description", "", 880, 200, 0, 20, 46, PopupStyle.Ink);
        spinner = PopupStyle.Rounded(face, "Spinner", 70, 70, PopupStyle.Orange, 18);
        spinner.RectTransform.At(0, 175);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        title.Text = task.GetParam("title", "");
        description.Text = task.GetParam("description", "");
        // A time-out of 0 or less means none: Update then leaves closing to the completion test.
        _timeout = task.GetParam("timeout", 0f);
        _checkCompletion = task.GetParam<Func<bool>>("checkCompletion", null);
        if (_checkCompletion != null) _timeoutCheckInterval = _checkInterval;
        Log.Info("<b>" + title.Text + "</b> " + description.Text);
        return true;
    }

    public override void Update()
    {
        // Unscaled time keeps the spinner turning while game time is slowed or stopped; the
        // countdowns below use DeltaTime.
        spinner.RectTransform.Rotation += 240f * Time.UnscaledDeltaTime;
        float dt = Time.DeltaTime;
        if (_timeout > 0f)
        {
            _timeout -= dt;
            if (_timeout <= 0f) hide();
        }
        if (_checkCompletion != null && _timeoutCheckInterval > 0f)
        {
            _timeoutCheckInterval -= dt;
            if (_timeoutCheckInterval <= 0f)
            {
                // The first test comes one full interval after display. Success zeroes the
                // countdown, which stops further tests while the popup closes; failure starts
                // another interval.
                if (_checkCompletion()) { _timeoutCheckInterval = 0f; hide(); }
                else _timeoutCheckInterval = _checkInterval;
            }
        }
    }
}
