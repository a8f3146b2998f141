/*
 * Presents one animator as a list, refilling a reused one-slot array at each read so that a
 * changed anim is picked up.
 */
using Rolvex.Engine;

namespace Rolvex;

/// <summary>An animator-driven obstacle with one animator.</summary>
public abstract class SingleAnimatedShuffler : AnimatedShuffler
{
    public Animator anim;
    readonly Animator[] _animators = new Animator[1];

    protected override IReadOnlyList<Animator> Animators
    {
        get
        {
            _animators[0] = anim;
            return _animators;
        }
    }
}
