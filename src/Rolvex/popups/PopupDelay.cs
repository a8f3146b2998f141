using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>A popup without content of its own that holds the queue for a delay (at most 3 s).</summary>
public sealed class PopupDelay : BasePopup
{
    public float timer;

    public static void show(float delaySecs, Action callback)
    {
        var p = Popups.Get<PopupDelay>();
        var ps = Params(() => callback?.Invoke());
        ps["delay"] = MathF.Min(3f, delaySecs);
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, ps);
    }

    protected internal override void BuildLayout() { }

    protected override bool OnDisplay(PopupTask task)
    {
        timer = task.GetParam("delay", 0f);
        return true;
    }

    public override void Update()
    {
        if (!IsVisible() || animating) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f) hide();
    }
}
