/*
 * Paints its plate and tray and leaves its motion to SingleAnimatedShuffler.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class ShufflerFlashGordon : SingleAnimatedShuffler
{
    protected override string[] PaintedParts => new[] { "flash_gordon_plate", "flash_gordon_tray" };
}
