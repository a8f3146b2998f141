using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Fx;

/// <summary>The shockwave power-up's effect: it stays on its marble.</summary>
public sealed class ShockwaveBooster : Component
{
    public Ball ball;

    public override void Update()
    {
        if (ball != null) Transform.Position = ball.getRigibody().Position;
    }
}
