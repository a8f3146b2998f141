using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>The spoon: the marble rides in its bowl through the swing and leaves along the final point's forward direction.</summary>
public sealed class ShufflerSpoon : DelayedTipShuffler
{
    public const string COMPLETE_EVENT = "complete";

    public Transform ballContainer, finalBallPosition;
    public Ball ball;
    public Transform prevBallParent;
    bool listening;

    protected override string[] PaintedParts => new[] { "body" };

    public override void Start()
    {
        // The swing's clip raises its completion event at its end.
        if (anim == null || listening) return;
        listening = true;
        anim.OnEvent(COMPLETE_EVENT, animationComplete);
    }

    /// <summary>A marble rides in the bowl: launched and not yet let go.</summary>
    public bool riding;

    /// <summary>Takes the touching marble; one still riding in the bowl is let go first, so no marble stays on the spoon.</summary>
    public override void ballCollisionFromTrigger(Ball b)
    {
        if (riding && b != ball) animationComplete();
        if (riding) return;
        ball = b;
        Log.Info("Spoon capture ball");
        base.ballCollisionFromTrigger(b);
    }

    protected override void Act() => launchBall();

    public void launchBall()
    {
        if (ball != null)
        {
            riding = true;
            ball.setKinematic(true);
            prevBallParent = ball.Transform.Parent;
            if (ballContainer != null)
            {
                ball.Transform.SetParent(ballContainer, false);
                ball.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            }
        }
        PlayCurrent();
        Log.Info("Spoon launched ball");
    }

    public void animationComplete()
    {
        riding = false;
        if (ball == null) return;
        var b = ball;
        ball = null;
        var at = finalBallPosition != null ? finalBallPosition : Transform;
        b.Transform.SetParent(prevBallParent, true);
        b.setKinematic(false);
        var body = b.getRigibody();
        body.Position = at.Position;
        body.AddVelocityChange(at.Forward * 10f);
        Log.Info("Spoon animation completed");
    }
}
