/*
 * A press drops TimeManager.timeScale to 0.1 and starts a sweep, which Update advances to 0.3
 * seconds of Time.DeltaTime before setting the scale to 1.
 */
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>The slow-motion clock: a press slows the game to a tenth while the hand sweeps once round the dial.</summary>
public sealed class ClockUI : Component
{
    const float SWEEP = 0.3f;
    const float SLOW = 0.1f;

    public RectTransform handle;
    public Image fill;
    public bool animating;
    public float timer;
    public float timeLimit;

    public void timerButtonPressed()
    {
        handle ??= GameObject.FindInChildren("handle")?.GetComponent<RectTransform>();
        fill ??= GameObject.FindInChildren("fill")?.GetComponent<Image>();
        // A press during a sweep starts it again from zero.
        timer = 0f;
        animating = true;
        TimeManager.timeScale = SLOW;
        Fx.SoundManagerX.instance?.play(SoundClipId.COIN_2, 0f);
    }

    public override void Update()
    {
        if (!animating) return;
        // The clamp makes the last frame land exactly on a full turn; at 0.15 the fill is 0.5 and
        // the hand at -180 degrees.
        timer = Math.Clamp(timer + Time.DeltaTime, 0f, SWEEP);
        float amount = timer / SWEEP;
        if (fill != null) fill.FillAmount = amount;
        if (handle != null) handle.Rotation = -360f * amount;
        if (timer < SWEEP) return;
        animating = false;
        TimeManager.timeScale = 1f;
    }
}
