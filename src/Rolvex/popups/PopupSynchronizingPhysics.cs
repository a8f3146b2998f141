using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>Shown while a race waits for the game server's re-synchronisation.</summary>
public sealed class PopupSynchronizingPhysics : BasePopup
{
    public string text = "";
    public bool synchronising { get; private set; }

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupSynchronizingPhysics>();
        p.synchronising = false;
        Popups.Enqueue(p, PopupPriority.EXTRA_HIGH, callback);
    }

    protected internal override void OnShown()
    {
        text = "Race progress is being re-synchronized, please wait...";
        Log.Info(text);
    }

    /// <summary>Starts the catch-up of the race (driven by the race subsystem).</summary>
    public void initiateSynch() => synchronising = true;
}
