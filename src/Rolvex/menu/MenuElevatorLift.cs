using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The thread of the elevator's spiral: a marble that reaches the foot of the winding pipe is held and carried
/// up along it as the spiral turns, then let go at the top, rolling on along the pipe's exit.
/// </summary>
public sealed class MenuElevatorLift : Component
{
    /// <summary>Degrees the spiral turns while it carries a marble from the foot to the top.</summary>
    public const float DEGREES_PER_RIDE = 2400f;
    /// <summary>Where along the pipe the foot's trigger catches a marble, and the speed it leaves the top with.</summary>
    public const float CATCH_T = 0.04f, RELEASE_SPEED = 1.5f;

    public MenuElevatorSpiral spiral;
    public SimpleTriggerBox box;
    readonly List<(Ball ball, float t)> rides = new();
    float lastTurned;

    public IReadOnlyList<(Ball ball, float t)> Rides => rides;

    public override void Awake()
    {
        box ??= Transform.Find(MenuStation.BOX_TRIGGER)?.GameObject.GetComponent<SimpleTriggerBox>();
        if (box != null) box.BallHit += Catch;
    }

    /// <summary>Holds a marble at the foot; one already riding is not caught again.</summary>
    public void Catch(Ball ball)
    {
        if (ball == null || rides.Exists(r => r.ball == ball)) return;
        ball.setKinematic(true);
        rides.Add((ball, CATCH_T));
        lastTurned = spiral?.turnedDegrees ?? 0f;
        Place(ball, CATCH_T);
        Log.Info("Ball rides the menu elevator");
    }

    public override void Update()
    {
        if (spiral == null) return;
        float turned = spiral.turnedDegrees - lastTurned;
        lastTurned = spiral.turnedDegrees;
        if (rides.Count == 0 || !spiral.Enabled) return;
        float dt = MathF.Abs(turned) / DEGREES_PER_RIDE;
        for (int i = rides.Count - 1; i >= 0; i--)
        {
            var (ball, t) = rides[i];
            if (ball == null || ball.IsDestroyed) { rides.RemoveAt(i); continue; }
            t = MathF.Min(1f, t + dt);
            Place(ball, t);
            if (t < 1f) { rides[i] = (ball, t); continue; }
            rides.RemoveAt(i);
            Release(ball);
        }
    }

    /// <summary>Where a marble rests in the pipe at t, in world space.</summary>
    public Vector3 RestAt(float t)
    {
        var f = ShapeCatalogue.ElevatorPath(t);
        return Transform.TransformPoint(f.Origin - f.Up * KitConstants.DOT_DEPTH);
    }

    void Place(Ball ball, float t) => ball.Transform.Position = RestAt(t);

    void Release(Ball ball)
    {
        ball.setKinematic(false);
        var body = ball.getRigibody();
        body.Velocity = Transform.TransformDirection(ShapeCatalogue.ElevatorPath(1f).Tangent) * RELEASE_SPEED;
        Log.Info("Ball leaves the menu elevator");
    }
}
