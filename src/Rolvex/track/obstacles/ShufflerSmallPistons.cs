/*
 * Paints its child named base and leaves its motion to SingleAnimatedShuffler.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class ShufflerSmallPistons : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "base" };
}
