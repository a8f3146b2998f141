/*
 * Leaves its motion to SingleAnimatedShuffler with TogglesAnimators on, and names no painted
 * parts.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler09 : SingleAnimatedShuffler
{
    protected override bool TogglesAnimators => true;
}
