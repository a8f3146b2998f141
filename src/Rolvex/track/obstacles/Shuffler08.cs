/*
 * Paints Shuffler08_Axis and leaves its motion to SingleAnimatedShuffler.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler08 : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "Shuffler08_Axis" };
}
