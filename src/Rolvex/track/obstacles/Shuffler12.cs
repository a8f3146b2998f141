/*
 * Has no motion and paints its base and green pipes through ShufflerBase.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler12 : ShufflerBase
{
    protected override string[] PaintedParts => new[] { "Shuffler12_Base", "Shuffler12_Pipes_Green" };
}
