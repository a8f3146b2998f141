/*
 * Paints the top, middle and bottom piston parts and leaves its motion to SingleAnimatedShuffler.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class ShufflerPistonLarge : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "large_piston_3lanes_top", "large_piston_3lanes_mid", "large_piston_3lanes_bot" };
}
