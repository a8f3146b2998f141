/*
 * Runs a launch in one pass: it switches the animator on, clears the marble's forces, moves it to
 * the launch point, then pushes it and plays the sound.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The spring box: shoots a touching marble off with an explosion force below the spring.</summary>
public sealed class ShufflerSpring : ShufflerBase
{
    public Animator anim;
    public Transform spring, ballPos;
    public const float FORCE = 250000f, RADIUS = 10f, CENTRE_DROP = 0.19f;

    protected override string[] PaintedParts => new[] { "menu_straight", "menu_straight_start" };

    public override void ballCollisionFromTrigger(Ball ball)
    {
        if (anim != null) anim.Enabled = true;
        ball.resetAllForces(true);
        var body = ball.getRigibody();
        if (ballPos != null) body.Position = ballPos.Position;
        // A spring at height 2 gives a centre at 1.81, so a marble resting above is pushed
        // upwards.
        var centre = (spring != null ? spring.Position : Transform.Position) - new Vector3(0, CENTRE_DROP, 0);
        body.AddExplosionForce(FORCE, centre, RADIUS);
        PlayRaceSound(SoundClipId.SPRING_BOX);
    }
}
