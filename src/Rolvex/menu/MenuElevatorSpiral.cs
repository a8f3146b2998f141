using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The elevator's spiral: while enabled it turns in its own frame, 1000 degrees a second about y by default.</summary>
public sealed class MenuElevatorSpiral : Component
{
    public Vector3 ROT = new(0, 1, 0);
    public float speed = 1000f;

    /// <summary>Degrees turned about the local y axis since the spiral was created.</summary>
    public float turnedDegrees { get; private set; }

    public override void Update() => Turn(Time.DeltaTime);

    public void Turn(float dt)
    {
        var step = ROT * (dt * speed);
        Transform.Rotate(step);
        turnedDegrees += step.Y;
    }
}
