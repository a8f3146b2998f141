using Rolvex.Engine;

namespace Rolvex;

/// <summary>A ramp with a bar: an obstacle without motion of its own, it only paints its parts.</summary>
public sealed class Shuffler01 : ShufflerBase
{
    protected override string[] PaintedParts => new[] { "Shuffler01_Ramp", "Shuffler01_Bar" };
}
