using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>A trigger volume that tells its listeners which marble entered it.</summary>
public sealed class SimpleTriggerBox : Component
{
    public event Action<Ball> BallHit;

    public override void OnTriggerEnter(Component other)
    {
        var ball = other.GetComponent<Ball>() ?? other.GetComponentInParent<Ball>();
        if (ball != null) BallHit?.Invoke(ball);
    }
}
