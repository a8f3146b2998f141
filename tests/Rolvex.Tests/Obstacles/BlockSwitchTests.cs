using System.Numerics;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The two-way switch block: its alternative child blocks, shown one at a time, and a toggle held back by marbles.</summary>
public class BlockSwitchTests
{
    [Fact]
    public void A_tapped_switch_waits_for_the_marble_on_its_block_then_shows_the_other_alternative()
    {
        using var w = new ObstacleWorld();
        var go = w.Block("BLOCK_SWITCH");
        var block = go.GetComponent<Block>();
        block.path = new PathSegment { block = block };
        block.initialise();
        var switcher = go.GetComponentInChildren<BlockSwitcher>();
        Assert.Equal(2, block.childs.Count);
        Assert.All(new[] { switcher.a, switcher.b }, o => Assert.Contains(o.GetComponent<Block>(), block.childs));
        w.Engine.Frames(1);
        Assert.True(switcher.a.ActiveSelf);
        Assert.False(switcher.b.ActiveSelf);

        // a racing marble rolls on the switch block: the alternatives are its child blocks, so the toggle waits
        var marble = w.Marble(go.Transform.Position + new Vector3(0, 1, 0));
        w.Race(marble);
        marble.currentPath = block.path;
        switcher.pendingToggle = true;
        w.Seconds(0.5f);
        Assert.True(switcher.a.ActiveSelf);
        Assert.True(switcher.pendingToggle);

        marble.currentPath = new PathSegment { block = new Engine.GameObject("elsewhere").AddComponent<Block>() };
        w.Engine.Frames(1);
        Assert.False(switcher.pendingToggle);
        Assert.False(switcher.a.ActiveSelf);
        Assert.True(switcher.b.ActiveSelf);
    }
}
