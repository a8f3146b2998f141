using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The claw: starts its animation at the first touch.</summary>
public sealed class ShufflerClaw : ShufflerBase
{
    public Animator anim;
    protected override string[] PaintedParts => new[] { "base" };
    public override void ballCollisionFromTrigger(Ball ball) { if (anim != null) anim.Enabled = true; }
}
