namespace Rolvex.Dialogs;

/// <summary>A popup as the queue sees it: shown at the head of the queue, closed with its completion action.</summary>
public abstract class BasePopup
{
    public bool visible { get; internal set; }
    internal Action onClosed;

    /// <summary>Called when the popup reaches the head of the queue.</summary>
    protected internal virtual void OnShown() { }

    /// <summary>Closes the popup, runs its completion action and shows the next one.</summary>
    public void hide()
    {
        var done = onClosed;
        onClosed = null;
        Popups.Remove(this);
        done?.Invoke();
    }
}
