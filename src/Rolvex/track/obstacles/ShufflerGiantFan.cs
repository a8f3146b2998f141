/*
 * Runs as a SingleAnimatedShuffler with Advances off; its ramp takes the block colour, but the
 * empty CellParts names nothing for an atlas cell.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class ShufflerGiantFan : SingleAnimatedShuffler
{
    protected override bool Advances => false;
    protected override string[] PaintedParts => new[] { "giant_fan_ramp" };
    protected override string[] CellParts => Array.Empty<string>();
}
