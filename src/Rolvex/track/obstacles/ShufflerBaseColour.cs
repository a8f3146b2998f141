/*
 * Has no motion and paints only its child named base.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class ShufflerBaseColour : ShufflerBase
{
    protected override string[] PaintedParts => new[] { "base" };
}
