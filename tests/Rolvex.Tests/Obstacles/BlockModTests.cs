/*
 * Drives the box switch, its direction display and the ring modifier by hand, without playing a
 * race. Tests that need objects call RaceTestWorld.Init first, build bare GameObjects with the
 * component under test, and then call Enter, Tick or Step themselves. The turning order is checked
 * first as a plain function and then through marbles leaving the switch.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using Direction = Rolvex.BlockModBoxSwitch.Direction;

namespace Rolvex.Tests.Obstacles;

/// <summary>The box switch, its direction display and the ring modifier.</summary>
public class BlockModTests
{
    [Theory]
    [InlineData(Direction.FORWARD, new[] { Direction.LEFT, Direction.RIGHT, Direction.LEFT, Direction.RIGHT })]
    [InlineData(Direction.NONE, new[] { Direction.FORWARD, Direction.LEFT, Direction.RIGHT, Direction.FORWARD })]
    public void The_box_switch_turns_past_its_blocked_exit(Direction blocked, Direction[] expected)
    {
        var d = Direction.RIGHT;
        // The lambda stores its result in d, so each call continues from the last direction. From
        // RIGHT with nothing blocked the order is FORWARD, LEFT, RIGHT. With FORWARD blocked it is
        // skipped, and RIGHT goes straight to LEFT.
        var seen = expected.Select(_ => d = BlockModBoxSwitch.Next(d, blocked)).ToArray();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Marbles_entering_together_leave_one_at_a_time_in_arrival_order_into_the_exits_of_the_switch_block()
    {
        RaceTestWorld.Init();
        var blockGo = new GameObject("switch");
        var block = blockGo.AddComponent<Block>();
        block.path = new PathSegment();
        // The exits lie at X = 0, 1 and 2, so a marble's X position later tells which exit it
        // took.
        for (int i = 0; i < 3; i++) { block.path.outs.Add(new PathSegment()); block.path.outsPos.Add(new Vector3(i, 0, -2)); }
        var sw = blockGo.AddComponent<BlockModBoxSwitch>();
        sw.block = block;
        var marbles = Enumerable.Range(0, 3).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, marbles);
        foreach (var m in marbles) sw.Enter(m);
        // Entering again while still waiting must not add the marble a second time.
        sw.Enter(marbles[0]);
        Assert.Equal(marbles, sw.balls);
        Assert.All(marbles, m => Assert.False(m.visible));

        var left = new List<Ball>();
        for (int frame = 0; frame < 3; frame++)
        {
            sw.Tick(0.2f);
            // Single throws unless exactly one more marble has become visible, which proves that
            // each tick of 0.2 s lets out one.
            left.Add(marbles.Single(m => m.visible && !left.Contains(m)));
        }
        Assert.Equal(marbles, left);
        // The counter has gone up by one for each marble let out.
        Assert.Equal(3f, sw.soundPitchCounter);
        // RIGHT, FORWARD and LEFT after the start: exits 1, 2, 0 of the node
        Assert.Equal(new[] { 1f, 2f, 0f }, marbles.Select(m => m.Body().Position.X));
        // a marble the switch let out does not enter it again until it respawns
        sw.Enter(marbles[0]);
        Assert.Empty(sw.balls);
    }

    [Theory]
    [InlineData(1.5f, Direction.RIGHT)]
    [InlineData(2.5f, Direction.FORWARD)]
    [InlineData(0.5f, Direction.LEFT)]
    [InlineData(9999f, Direction.NONE)]
    public void The_switcher_records_its_shown_direction_and_replays_it(float position, Direction direction)
    {
        RaceTestWorld.Init();
        var go = new GameObject("switcher");
        var sw = go.AddComponent<BlockModBoxSwitch>();
        sw.currentDirection = Direction.NONE;
        var shown = go.AddComponent<BoxSwitcher>();
        shown.switcher = sw;
        SimulationControl.DisableAutoSimulation();
        // The playback position encodes the direction: 0.5 is LEFT, 1.5 RIGHT, 2.5 FORWARD and
        // 9999 NONE. Step then applies it to the switch.
        shown.SetCurrentPlaybackPosition(position);
        shown.Step(1f);
        Assert.Equal(direction, sw.currentDirection);
        // Recording must give back the same number, so both ways use one encoding.
        Assert.Equal(position, shown.GetCurrentRecordingPosition());
    }

    [Fact]
    public void A_shrinking_ring_halves_each_new_marble_but_not_the_same_one_twice_in_a_row()
    {
        RaceTestWorld.Init();
        var ring = new GameObject("ring").AddComponent<BallModifier>();
        ring.type = BallModifier.ModifierType.REDUCE_SIZE;
        ring.multiply = true;
        ring.value = 0.5f;
        var a = RaceTestWorld.MakeBall(0);
        var b = RaceTestWorld.MakeBall(1);
        float start = a.Transform.LocalScale.X;
        ring.Enter(a);
        // The second entry in a row changes nothing, so the scale is half the start and not a
        // quarter.
        ring.Enter(a);
        Assert.Equal(start * 0.5f, a.Transform.LocalScale.X, 5);
        // Another marble in between makes the first one count as new again, so its next entry
        // halves 0.5 to 0.25 of the start.
        ring.Enter(b);
        ring.Enter(a);
        Assert.Equal(start * 0.25f, a.Transform.LocalScale.X, 5);
    }
}
