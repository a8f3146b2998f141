using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex;

/// <summary>The menu elevator: its spiral stands still until the first marble touches it and turns from then on.</summary>
public sealed class ShufflerMenuElevator : ShufflerBase
{
    public MenuElevatorSpiral spiral;
    protected override string[] PaintedParts => new[] { "base", "spiral", "pipes" };
    public override void ballCollisionFromTrigger(Ball ball) { if (spiral != null) spiral.Enabled = true; }
}
