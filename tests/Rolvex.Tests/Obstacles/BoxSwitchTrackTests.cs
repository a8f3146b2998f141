/*
 * Checks the box switch on the master lines in three ways: the shape of its path graph, the
 * marbles that run through it in a race, and the colours its view shows. MasterLines.With supplies
 * the line indexes; the first two tests take the first match, the third goes over the whole list.
 * The tests lean on the order of box.path.outs, where index 0 is the right pipe, 1 the forward
 * pipe and 2 the left one.
 */
using Rolvex.Tests.Race;
using Rolvex.Tests.Tracks;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The box switch on a master line: its three-exit path node and marbles let out into its exits.</summary>
public class BoxSwitchTrackTests
{
    [Fact]
    public void The_switch_node_has_three_exits_whose_branches_meet_again_in_one_merge()
    {
        using var w = new TrackWorld(loadContent: true);
        int line = MasterLines.With(ObstacleKinds.BOX_SWITCH).First();
        var (track, segments) = TrackContentTests.BuildTrack(w, w.Levels.tracks_signatures[line]);
        TrackContentTests.AssertRaceable(track, segments, "line " + line);
        var box = track.allBLocks.First(b => b.typeDto.name == ObstacleKinds.BOX_SWITCH);
        Assert.Equal(3, box.path.outs.Count);
        Assert.Equal(3, box.path.outsPos.Count);
        Assert.Same(box, box.GameObject.GetComponentInChildren<BlockModBoxSwitch>().block);
        // Each walk follows one branch while its node has a single successor, and stops at the
        // merge block or where the path forks or ends. Three branches that meet leave one distinct
        // node, so Single below fails if any of them ends elsewhere.
        var merges = box.path.outs.Select(first =>
        {
            var node = first;
            while (node.outs.Count == 1 && node.block.typeDto.name != "JUNCTION_3TO1") node = node.outs[0];
            return node;
        }).Distinct().ToList();
        var merge = Assert.Single(merges);
        Assert.Equal("JUNCTION_3TO1", merge.block.typeDto.name);
        Assert.Equal(3, merge.ins.Count);
        // each exit point is where its branch begins
        for (int k = 0; k < 3; k++)
            Assert.True(System.Numerics.Vector3.Distance(box.path.outsPos[k], box.path.outs[k].inPos) < 0.3f, $"exit {k}");
    }

    [Fact]
    public void Marbles_that_enter_the_box_leave_through_its_exits_and_the_race_ends_by_the_finish_rule()
    {
        int line = MasterLines.With(ObstacleKinds.BOX_SWITCH).First();
        var h = new RaceHarness(6, line).WithoutPowerups();
        var box = h.Track.allBLocks.First(b => b.typeDto.name == ObstacleKinds.BOX_SWITCH);
        var exits = box.path.outs.Select(o => o.block).ToList();
        var taken = new Dictionary<int, int>();
        h.Start();
        // The cap is 18000 frames, or 300 s at 60 frames a second, so a race that gets stuck fails
        // the assertion below instead of looping on.
        while (!h.State.raceFinished && h.Frames < 300 * 60)
        {
            h.Step();
            // IndexOf gives -1 on any block that is not the start of an exit, and the pattern
            // drops it. A marble already in the dictionary is skipped, so its first exit counts.
            foreach (var b in h.State.balls)
                if (!taken.ContainsKey(b.index) && exits.IndexOf(b.getCurrentBlock()) is int k and >= 0) taken[b.index] = k;
        }
        Assert.True(h.State.raceFinished, $"not finished after {h.Frames / 60f:0} s");
        Assert.Equal(5, h.Game.finishers.Count);
        Assert.True(taken.Count >= 5, $"{taken.Count} marbles came out of the box");
        Assert.True(taken.Values.Distinct().Count() >= 2, "every marble took the same exit");
    }

    [Fact]
    public void On_every_line_with_a_box_switch_each_arrow_and_lid_shows_the_colour_of_its_exit_pipe()
    {
        var lines = MasterLines.With(ObstacleKinds.BOX_SWITCH);
        Assert.NotEmpty(lines);
        foreach (int line in lines)
        {
            var h = new RaceHarness(2, line).WithoutPowerups();
            h.Start();
            h.Step();
            var box = h.Track.allBLocks.First(b => b.typeDto.name == ObstacleKinds.BOX_SWITCH);
            var view = box.GameObject.GetComponent<BoxSwitcher>();
            // The converted colour doubles as an index: cast to int, it picks the one entry of
            // arrowColours and lidButtonColours that must be active.
            var exits = box.path.outs.Select(o => BoxSwitcher.ToBoxColour(o.block.colour)).ToArray();
            Assert.Equal(exits, new[] { view.pipeRightColour, view.pipeForwardColour, view.pipeLeftColour });
            // the switch shows a change of direction, so the right exit comes last
            foreach (var (dir, k) in new[] { (BlockModBoxSwitch.Direction.FORWARD, 1), (BlockModBoxSwitch.Direction.LEFT, 2), (BlockModBoxSwitch.Direction.RIGHT, 0) })
            {
                // The view is refreshed by hand after the direction is set, so no frame has to run
                // between the two. LEFT, for example, must then show exits[2], the left pipe's
                // colour.
                view.switcher.SetDirection(dir);
                view.refreshColour();
                int shown = (int)exits[k];
                for (int c = 0; c < view.arrowColours.Length; c++)
                {
                    Assert.True(view.arrowColours[c].ActiveSelf == (c == shown), $"line {line} {dir}: arrow {(BoxSwitcher.Colours)c}");
                    Assert.True(view.lidButtonColours[c].ActiveSelf == (c == shown), $"line {line} {dir}: lid {(BoxSwitcher.Colours)c}");
                }
            }
        }
    }
}
