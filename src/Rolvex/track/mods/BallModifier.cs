/*
 * Changes a marble that touches the ring's trigger. OnTriggerEnter lets through only colliders
 * tagged as marbles and passes the owning Ball to Enter, which applies the effect chosen by type
 * and starts sound and animation. The multiply flag decides whether value acts on what the marble
 * has or replaces it.
 */
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>A ring that speeds up, shrinks or grows the marbles that roll through it; the same marble twice in a row only once.</summary>
public sealed class BallModifier : Component
{
    public enum ModifierType { SPEED_BOOSTER = 0, REDUCE_SIZE = 1, INCREASE_SIZE = 2 }

    public ModifierType type;
    public bool multiply;
    public float value;
    public Ball lastBall;

    public override void OnTriggerEnter(Component other)
    {
        if (other == null || !other.GameObject.CompareTag(Ball.TAG)) return;
        Enter(other.GetComponentInParent<Ball>());
    }

    public void Enter(Ball ball)
    {
        // Only the latest marble is remembered, so after another one has passed, the first is
        // affected again.
        if (ball == null || ball == lastBall) return;
        lastBall = ball;
        GetComponentInChildren<TeleportRingView>(true)?.animate();
        var body = ball.getRigibody();
        switch (type)
        {
            case ModifierType.SPEED_BOOSTER:
                var v = body.Velocity;
                // A marble at rest has no direction to normalise; its zero vector is kept, and
                // neither branch below moves it.
                var d = v.LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(v) : v;
                if (multiply) body.AddForce(d * value);
                else body.Velocity = d * value;
                playAnimation(1);
                ball.showTrail = true;
                ball.setVelocityControlledByGravity(true);
                ball.PlaySound(SoundClipId.BALL_SPEED_BOOSTER, 1f);
                break;
            case ModifierType.REDUCE_SIZE:
            case ModifierType.INCREASE_SIZE:
                // With multiply, value is a factor on the present scale; otherwise it is the size
                // to set.
                if (multiply) ball.Transform.LocalScale *= value;
                else ball.setSize(value, 0f, true);
                bool grow = type == ModifierType.INCREASE_SIZE;
                ball.PlaySound(grow ? SoundClipId.BALL_SIZE_INCREASE : SoundClipId.BALL_SIZE_REDUCE, 1f);
                playAnimation(grow ? 2 : 3);
                break;
        }
    }


    public void playAnimation(int state) => GetComponent<Animator>()?.SetInteger("state", state);

    public void animationComplete() => GetComponent<Animator>()?.SetInteger("state", 0);
}
