using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>A status message that closes after a time-out or when its completion test holds.</summary>
public sealed class PopupStatus : BasePopup
{
    public string title = "", description = "";
    float timeout;
    Func<bool> checkCompletion;
    double shownAt;

    public static void show(string title, string description, Action callback, float timeoutSeconds, Func<bool> checkCompletion)
    {
        var p = Popups.Get<PopupStatus>();
        p.title = title; p.description = description; p.timeout = timeoutSeconds; p.checkCompletion = checkCompletion;
        Popups.Enqueue(p, PopupPriority.EXTRA_HIGH, callback);
    }

    protected internal override void OnShown()
    {
        Log.Info("<b>" + title + "</b> " + description);
        shownAt = Time.UnscaledTime;
        Coroutines.StartGlobal(Watch());
    }

    System.Collections.IEnumerator Watch()
    {
        while (visible)
        {
            bool done = checkCompletion?.Invoke() == true || (timeout > 0 && Time.UnscaledTime - shownAt >= timeout);
            if (done) { hide(); yield break; }
            yield return null;
        }
    }
}
