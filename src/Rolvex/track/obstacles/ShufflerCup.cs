using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The cup: tips the marbles in it.</summary>
public sealed class ShufflerCup : DelayedTipShuffler
{
    protected override void Act() => dropBall();
    public void dropBall() => PlayCurrent();
    public void animationComplete() { }
}
