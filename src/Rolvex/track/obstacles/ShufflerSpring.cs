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
        var centre = (spring != null ? spring.Position : Transform.Position) - new Vector3(0, CENTRE_DROP, 0);
        body.AddExplosionForce(FORCE, centre, RADIUS);
        PlayRaceSound(SoundClipId.SPRING_BOX);
    }
}

/// <summary>The claw: starts its animation at the first touch.</summary>
public sealed class ShufflerClaw : ShufflerBase
{
    public Animator anim;
    protected override string[] PaintedParts => new[] { "base" };
    public override void ballCollisionFromTrigger(Ball ball) { if (anim != null) anim.Enabled = true; }
}

/// <summary>The star lift: once switched on, its stars turn about their z axes, speeding up to 90 degrees a second.</summary>
public sealed class ShufflerStarLift : ShufflerBase
{
    public Transform[] stars = Array.Empty<Transform>();
    public Vector3 ROT = new(0, 0, 30);
    public float speed = 0.001f;

    protected override string[] PaintedParts =>
        Enumerable.Range(0, stars.Length).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, "star{0}", i)).ToArray();

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        speed = MathF.Min(3f, speed + 0.1f);
        foreach (var s in stars) s.Rotate(ROT * dt * speed);
    }
}
