namespace Rolvex.Engine;

/// <summary>
/// Runs a tick once a frame (before the per-frame callbacks, with the real frame time) from its first
/// use after an engine start; on an engine reset it unhooks and runs its reset action.
/// </summary>
internal sealed class FrameHook
{
    readonly Action<float> tick;
    bool hooked;

    public FrameHook(Action<float> tick, Action reset)
    {
        this.tick = tick;
        EngineLoop.Resetting += () =>
        {
            if (hooked) EngineLoop.BeforeUpdate -= Run;
            hooked = false;
            reset();
        };
    }

    public void Ensure()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.BeforeUpdate += Run;
    }

    void Run() => tick(Time.UnscaledDeltaTime);
}
