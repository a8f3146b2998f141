/*
 * Paints Shuffler04_Base and leaves its motion to SingleAnimatedShuffler, with TogglesAnimators
 * on.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler04 : SingleAnimatedShuffler
{
    protected override bool TogglesAnimators => true;
    protected override string[] PaintedParts => new[] { "Shuffler04_Base" };
}
