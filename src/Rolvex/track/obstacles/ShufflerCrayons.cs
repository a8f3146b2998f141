/*
 * Paints its child named base and runs as a SingleAnimatedShuffler with Advances off.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class ShufflerCrayons : SingleAnimatedShuffler
{
    protected override bool Advances => false;
    protected override string[] PaintedParts => new[] { "base" };
}
