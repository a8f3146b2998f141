/*
 * Hides touching marbles in balls and returns them one by one at droppingPoint.
 * ballCollisionFromTrigger starts the hold, fastForwardPhysics counts it down and releases, and
 * the two recording methods pack _state and the animation time into one float and unpack them. A
 * marble moves from balls to released, and one found in either list is not captured.
 */
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The haunted puppet: swallows marbles for 4 s from the first capture, then spits one out every 0.15 s in random order.</summary>
public sealed class ShufflerHauntedPuppet : SteppedShuffler
{
    public Transform droppingPoint;
    public Animator anim;
    public List<Ball> balls = new();
    public List<Ball> released = new();
    public bool droppingBalls;
    public float _droppingTimeOut;
    public int counter;
    public int _state;

    public const float HOLD_SECS = 4f, RELEASE_INTERVAL = 0.15f;
    static readonly string[] StateNames = { "IDLE", "HAPPY", "RELEASE" };

    protected override string[] PaintedParts => new[] { "haunted_puppet_ear_elbow_join_l", "haunted_puppet_ear_elbow_join_r" };
    protected override string[] CellParts => Array.Empty<string>();

    public override void register()
    {
        _state = 0;
        if (anim == null) return;
        anim.SetInteger("state", 0);
        anim.Play("IDLE", 0);
    }

    public override void ballCollisionFromTrigger(Ball ball)
    {
        if (ball == null || balls.Contains(ball) || released.Contains(ball)) return;
        ball.visible = false;
        ball.resetAllForces(true);
        ball.resetAllEffects();
        balls.Add(ball);
        // Later captures join the running countdown; they neither extend it nor replay the sound.
        if (droppingBalls) return;
        _droppingTimeOut = HOLD_SECS;
        droppingBalls = true;
        counter++;
        SetState(1);
        PlayRaceSound(SoundClipId.HAUNTED_PUPPET_HMM, 0.5f);
    }

    void SetState(int s)
    {
        _state = s;
        anim?.SetInteger("state", s);
    }

    public override void fastForwardPhysics(float dt)
    {
        if (!droppingBalls) return;
        _droppingTimeOut -= dt;
        if (_droppingTimeOut > 0f) return;
        // Overshoot is not carried over: steps of 0.02 s release on every eighth step, 0.16 s
        // apart. The timer also runs on while balls is empty, so a late marble gets no new 4 s
        // hold.
        _droppingTimeOut = RELEASE_INTERVAL;
        if (balls.Count == 0) return;
        var ball = balls[Rng.Range(0, balls.Count)];
        if (droppingPoint != null) ball.getRigibody().Position = droppingPoint.Position;
        ball.visible = true;
        balls.Remove(ball);
        released.Add(ball);
        // counter is 1 only from the first capture to the first release, so the laugh plays once.
        if (counter != 1) return;
        counter = 2;
        SetState(2);
        PlayRaceSound(SoundClipId.HAUNTED_PUPPET_LAUGHT, 0.5f);
    }

    /// <summary>
    /// State 2 at normalised time 0.35 becomes 20000.35; the time must stay below 10000 or it would
    /// read as another state.
    /// </summary>
    public override float GetCurrentRecordingPosition() =>
        _state * 10000f + (anim?.GetCurrentStateInfo(0).NormalizedTime ?? 0f);

    public override void SetCurrentPlaybackPosition(float time)
    {
        int s = (int)MathF.Floor(time / 10000f);
        if (s != _state) anim?.SetInteger("state", s);
        _state = s;
        if (anim == null) return;
        string name = s is 1 or 2 ? StateNames[s] : StateNames[0];
        // The time is applied only when the animator is already in the matching state; otherwise
        // just the integer is set.
        if (anim.GetCurrentStateInfo(0).Name == name) anim.Play(name, 0, time % 10000f);
    }
}
