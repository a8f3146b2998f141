using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>A trigger volume that tells its handlers which marble entered it.</summary>
public sealed class SimpleTriggerBox : Component
{
    public event Action<Ball> onBallHit;

    public override void OnTriggerEnter(Component other) => Enter(other);

    public void Enter(Component other)
    {
        var ball = other?.GetComponentInParent<Ball>();
        if (ball != null) onBallHit?.Invoke(ball);
    }
}
