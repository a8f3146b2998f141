using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Fx;

/// <summary>The brake power-up's effect: it stays on its marble and goes once the marble is hidden, has finished or no longer brakes.</summary>
public sealed class BrakeEffect : Component
{
    public Ball ball;

    public override void Update()
    {
        if (ball == null) return;
        Transform.Position = ball.getRigibody().Position;
        if (!ball.visible || ball.reachedFinishLine || ball.powerups.brakeBoosterTimer <= 0f) GameObject.Destroy(GameObject);
    }
}
