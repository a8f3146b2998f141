using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>The shield bubble: it travels with its marble and removes itself when its time runs out.</summary>
public sealed class MagicShield : Component
{
    public Ball ball;
    public float timer;

    public override void Update() => Advance(Time.DeltaTime);

    public void Advance(float delta)
    {
        if (timer > 0f)
        {
            timer -= delta;
            if (timer <= 0f && ball != null)
            {
                ball.powerups.removeShield();
                return;
            }
        }
        if (ball != null && !ball.IsDestroyed) Transform.Position = ball.getRigibody().Position;
    }
}
