using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>
/// The base of every popup: shown for a queued request, it slides in with the animator state "IN" and out
/// with "OUT". A normal slide-out advances the queue and runs the request's completion; a silent one runs
/// only its hand-over action; an auto-dismissed one runs only the completion (its request already left).
/// </summary>
public abstract class BasePopup : Component
{
    public const string IN = "IN", OUT = "OUT";

    bool _animating, _silentHide, _autoDismissed, _slidingOut, _animLookedUp;
    protected Animator anim;
    public bool allowToDismissByBackButton = true;
    Action _onComplete;
    Action onHideComplete;
    int _counter;
    float _animNormalisedTime;
    PopupTask _shownTask;

    /// <summary>The completion action of the request being shown.</summary>
    public event Action onComplete { add => _onComplete += value; remove => _onComplete -= value; }

    public bool animating => _animating;
    /// <summary>The direction of the running slide.</summary>
    public bool slidingOut => _slidingOut;

    /// <summary>Fills the popup from the request; true starts the slide-in.</summary>
    protected abstract bool OnDisplay(PopupTask popupTask);

    /// <summary>Lays out the popup's object tree (called once when the popup is made from its template).</summary>
    protected internal abstract void BuildLayout();

    internal static BasePopup Create<T>(Transform parent) where T : BasePopup, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        go.SetActive(false);
        go.AddComponent<RectTransform>().Stretch();
        var popup = new T();
        go.AddComponent(popup);
        popup.BuildLayout();
        return popup;
    }

    /// <summary>Builds the request for this popup's own type and queues it.</summary>
    protected void AddToQueue(PopupPriority priority, bool autoDismiss, Dictionary<string, object> popupParams) =>
        Popups.Enqueue(CreatePopupTask(GetType(), priority, autoDismiss, popupParams), this);

    public static PopupTask CreatePopupTask(Type type, PopupPriority priority, bool autoDismiss, Dictionary<string, object> popupParams)
    {
        var task = new PopupTask { Type = type, Priority = priority, AutoDismiss = autoDismiss, SavedParams = popupParams ?? new() };
        if (task.SavedParams.TryGetValue("onComplete", out var c) && c is Action a) task.CompletionActions.Add(a);
        return task;
    }

    /// <summary>Shows this popup for a request.</summary>
    public void ShowNow(PopupTask popupTask)
    {
        _onComplete = null;
        foreach (var a in popupTask.CompletionActions) _onComplete += a;
        _shownTask = popupTask;
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        _silentHide = false;
        _autoDismissed = false;
        Popups.SetLastShown(this);
        if (OnDisplay(popupTask)) slide(false);
    }

    /// <summary>Starts the slide-out; nothing on a hidden popup or during a slide-out, a reversal during a slide-in.</summary>
    public void hide()
    {
        if (GameObject.ActiveSelf) slide(true);
    }

    /// <summary>Slides out without advancing the queue or running the completion; <paramref name="hideCallback"/> runs at the end.</summary>
    public void HideSilently(Action hideCallback)
    {
        _silentHide = true;
        _onComplete = null;
        onHideComplete = hideCallback;
        hide();
    }

    /// <summary>Slides out for good, giving way to a more urgent request; the completion runs at the end.</summary>
    public void AutoDismiss()
    {
        _autoDismissed = true;
        hide();
    }

    public virtual void dismissByBackButton()
    {
        if (allowToDismissByBackButton) hide();
    }

    /// <summary>Starts a slide, or reverses the running one from the mirrored point.</summary>
    public void slide(bool slideOut)
    {
        if (!_animLookedUp) { anim = GetComponent<Animator>(); _animLookedUp = true; }
        if (anim == null)
        {
            if (slideOut) slideOutComplete(); else slideInComplete();
            return;
        }
        float start = 0f;
        if (_animating)
        {
            if (_slidingOut == slideOut) return;
            start = 1f - MathF.Min(1f, _animNormalisedTime);
        }
        _animating = true;
        _slidingOut = slideOut;
        _animNormalisedTime = start;
        anim.Play(slideOut ? OUT : IN, 0, start);
        _counter = 0;
    }

    public virtual void slideInComplete() => _animating = false;

    public void slideOutComplete()
    {
        _animating = false;
        GameObject.SetActive(false);
        OnHidden();
        if (_silentHide)
        {
            _silentHide = false;
            var h = onHideComplete;
            onHideComplete = null;
            h?.Invoke();
            return;
        }
        var done = _onComplete;
        if (_autoDismissed)
        {
            _autoDismissed = false;
            done?.Invoke();
            return;
        }
        Popups.ShowNext(_shownTask, () => done?.Invoke());
    }

    /// <summary>Called when the popup's object has been deactivated at the end of a slide-out.</summary>
    protected virtual void OnHidden() { }

    /// <summary>One poll of the running slide; it completes at normalised time 1 after at least two polls.</summary>
    public void CheckForAnimator()
    {
        if (!_animating || !GameObject.ActiveInHierarchy || anim == null) return;
        _animNormalisedTime = anim.GetCurrentStateInfo(0).NormalizedTime;
        _counter++;
        if (_animNormalisedTime >= 1f && _counter >= 2)
        {
            if (_slidingOut) slideOutComplete(); else slideInComplete();
        }
    }

    public bool IsVisible() => GameObject != null && !GameObject.IsDestroyed && GameObject.ActiveSelf;

    public void ResetOnComplete() => _onComplete = null;

    /// <summary>Hides silently and, when the slide-out ends, gives the screen to another flow (this popup's request leaves the head).</summary>
    protected void HandOver(Action next) => HideSilently(() =>
    {
        Popups.RemoveMeFromTop(this);
        next?.Invoke();
    });

    /// <summary>A fresh parameter dictionary holding the completion action under "onComplete".</summary>
    protected static Dictionary<string, object> Params(Action onComplete) => new() { ["onComplete"] = onComplete };
}
