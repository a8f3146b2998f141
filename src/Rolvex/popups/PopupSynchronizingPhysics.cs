/*
 * Runs the race simulation's catch-up from a popup's frame update. The static show queues the card
 * at EXTRA_HIGH, and OnDisplay resets its text and start flag. From then on Update does nothing
 * until initiateSynch sets the flag, after which it advances the simulation in batches and writes
 * the progress into the description.
 */
using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>Shown while a race is re-synchronised with the game server; once started it drives the catch-up, up to 60 steps a frame.</summary>
public sealed class PopupSynchronizingPhysics : PanelPopup
{
    public const int STEPS_PER_FRAME = 60;
    public Label title, description;
    bool _synchronizing;

    public bool synchronising => _synchronizing;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupSynchronizingPhysics>();
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(() => callback?.Invoke()));
    }

    protected internal override void BuildLayout()
    {
        Frame(1000, 520, PopupStyle.Orange, "SYNCHRONIZING");
        title = titleLabel;
        description = PopupStyle.TextBox(face, "Description", "", 880, 240, 0, 40, 46, PopupStyle.Ink);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Clears the flag of an earlier showing, so initiateSynch has to be called after this
        // point to take effect.
        _synchronizing = false;
        description.Text = "Race progress is being re-synchronized, please wait...";
        return true;
    }

    /// <summary>Starts the catch-up once the game server has answered.</summary>
    public void initiateSynch() => _synchronizing = true;

    public override void Update()
    {
        if (animating || !_synchronizing) return;
        float progress = 0f;
        // Ends early once progress reaches 1, so a finished simulation is not stepped again in
        // this frame.
        for (int i = 0; i < STEPS_PER_FRAME; i++)
        {
            progress = Race.SimulationControl.fastForward();
            if (progress >= 1f) break;
        }
        // Shows the last step's progress; halves round to the even number, so 0.125 gives 12 and
        // 0.426 gives 43.
        description.Text = string.Format(CultureInfo.InvariantCulture, "Race progress is being re-synchronized, {0}%...",
            (int)Math.Round(progress * 100.0, MidpointRounding.ToEven));
    }
}
