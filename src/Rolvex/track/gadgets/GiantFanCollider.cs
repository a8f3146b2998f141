using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The wind of a giant fan: marbles inside accelerate along the object's left at 40 a second squared.</summary>
public sealed class GiantFanCollider : Component
{
    public const float WIND = 40f;

    public override void OnTriggerStay(Component other)
    {
        var ball = other?.GetComponentInParent<Ball>();
        if (ball != null) ball.getRigibody().AddAcceleration(-Transform.Right * WIND);
    }
}
