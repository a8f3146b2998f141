using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The tutorial station: its cylinder turns 30° a second; a released marble is shown and pushed right at once.</summary>
public sealed class Shuffler18 : OneModeStation
{
    public const float CYLINDER_SPEED = 30f;
    public Transform cylinder;

    public override Track.LevelType Mode => Track.LevelType.TUTORIAL;
    protected override bool ShowAtOnce => true;

    protected override void Turn(float dt) => cylinder?.Rotate(new Vector3(CYLINDER_SPEED * dt, 0, 0));

    protected override void Push()
    {
        pushBallOut = false;
        LetGo(2f * Vector3.UnitX);
    }
}
