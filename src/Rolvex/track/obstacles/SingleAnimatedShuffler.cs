using Rolvex.Engine;

namespace Rolvex;

/// <summary>An animator-driven obstacle with one animator.</summary>
public abstract class SingleAnimatedShuffler : AnimatedShuffler
{
    public Animator anim;
    protected override IReadOnlyList<Animator> Animators => new[] { anim };
}
