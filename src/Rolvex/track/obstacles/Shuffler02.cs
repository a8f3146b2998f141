/*
 * Hands its animator array to AnimatedShuffler with TogglesAnimators on, while block colour and
 * atlas cell both go to the border and four bars named in PaintedParts.
 */
using Rolvex.Engine;

namespace Rolvex;

/// <summary>Sliding bars: several animators, switched on by register.</summary>
public sealed class Shuffler02 : AnimatedShuffler
{
    public Animator[] animators = Array.Empty<Animator>();
    protected override IReadOnlyList<Animator> Animators => animators;
    protected override bool TogglesAnimators => true;
    protected override string[] PaintedParts => new[]
    {
        "Border", "Shuffler02_Bar_0Holes", "Shuffler02_Bar_0Holes (1)", "Shuffler02_Bar_0Holes (2)", "Shuffler02_Bar_0Holes (3)",
    };
}
