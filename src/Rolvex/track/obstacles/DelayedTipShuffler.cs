using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The cup and the spoon share their delay: 0.25 s after the last contact they tip or fling, with a sound shortly before.</summary>
public abstract class DelayedTipShuffler : ShufflerBase
{
    public Animator anim;
    public float timer;
    public bool playSound;
    public const float DELAY = 0.25f;

    public override void ballCollisionFromTrigger(Ball ball)
    {
        timer = DELAY;
        playSound = true;
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (CountDown(ref timer, ref playSound, dt, 0.07f, SoundClipId.BALL_SELECTOR_RELEASE)) Act();
    }

    /// <summary>The tip or the fling.</summary>
    protected abstract void Act();

    protected void PlayCurrent()
    {
        if (anim == null) return;
        anim.Enabled = true;
        AnimatedShuffler.PlayFrom(anim, 0f);
    }

    public virtual void resetAll()
    {
        playSound = false;
        if (anim != null) anim.Enabled = false;
    }
}
