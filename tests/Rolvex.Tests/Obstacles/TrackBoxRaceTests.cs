/*
 * Plays whole four-marble races on tracks picked because they contain a given box, and checks what
 * the box did to the marbles. LineWith and MasterLines.With find the track, and power-ups are
 * switched off so that they do not disturb the result. The tank and floor test compares box
 * counters with recorded sounds after the race; the magnet and ring tests step the race
 * themselves, because the moment of release or boost shows only as a change between two steps.
 */
using System.Numerics;
using Rolvex.Race;
using Rolvex.Tests.Fx;
using Rolvex.Tests.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Obstacles;

/// <summary>The tank, floor and magnet boxes of the segments and the arch's speed ring, in played races.</summary>
public class TrackBoxRaceTests
{
    readonly ITestOutputHelper output;
    public TrackBoxRaceTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>The first master line whose track holds a box of the type.</summary>
    static RaceHarness LineWith(BoxTriggerType type) => Enumerable.Range(0, 200)
        .Select(line => new RaceHarness(4, line, seed: 7))
        .First(h => h.Track.GameObject.GetComponentsInChildren<BoxTrigger>(true).Any(b => b.triggerType == type)).WithoutPowerups();

    static List<BoxTrigger> Boxes(RaceHarness h, BoxTriggerType type) =>
        h.Track.GameObject.GetComponentsInChildren<BoxTrigger>(true).Where(b => b.triggerType == type).ToList();

    [Theory]
    [InlineData(BoxTriggerType.TANK_HOLE, "ball_hole")]
    [InlineData(BoxTriggerType.HIT_FLOOR, "ball_floor_bounce")]
    public void Every_tank_box_of_a_line_is_entered_by_the_marbles_and_plays_its_sound(BoxTriggerType type, string clip)
    {
        var h = LineWith(type);
        SoundTestWorld.MakeManager();
        // Matches the start of the clip name, so numbered or otherwise suffixed variants of a
        // sound count too.
        int Played() => Rolvex.Engine.Audio.Recorder.Played.Count(p => p.Clip.StartsWith(clip, StringComparison.Ordinal));
        // The recorder is static and may already hold sounds, so the race's share is the
        // difference between two counts.
        int before = Played();
        h.Start();
        var boxes = Boxes(h, type);
        Assert.True(h.RunUntilFinished(240f));
        int played = Played() - before;
        output.WriteLine($"{type}: {boxes.Count} boxes entered {string.Join(", ", boxes.Select(b => b._triggerCounter))} times; {clip} played {played} times");
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b._triggerCounter >= 1, $"{type} box at {b.Transform.Position} entered {b._triggerCounter} times"));
        // Each entry needs a sound of its own: two boxes entered 4 and 3 times need at least 7
        // plays. More plays are accepted.
        Assert.True(played >= boxes.Sum(b => b._triggerCounter), $"{clip} played {played} times");
    }

    /// <summary>
    /// A shrink segment's magnet: every marble is shrunk as it comes into the segment; the magnet holds each on its
    /// point and lets it go along the forward axis at its minimum speed, and the marble finishes.
    /// </summary>
    [Fact]
    public void The_magnet_holds_each_shrunk_marble_on_its_point_and_lets_it_go_straight_on()
    {
        var h = LineWith(BoxTriggerType.MAGNET);
        var magnet = Boxes(h, BoxTriggerType.MAGNET)[0];
        var segment = magnet.GetComponentInParent<Segment>();
        Assert.Equal(1, magnet.triggerIndex);
        h.Start();
        var shrunk = new HashSet<Ball>();
        // Holds each marble's magnet flag from the step before, which is what makes a release
        // visible.
        var held = new Dictionary<Ball, bool>();
        var released = new List<(Ball ball, Vector3 at, Vector3 v)>();
        while (!h.State.raceFinished && h.Frames < 240 * 60)
        {
            // Runs before the step, so a marble is small by the time the physics moves it on. Add
            // returns true just the first time, so a marble is shrunk once however long it stays
            // in the segment.
            foreach (var b in h.State.balls_fallingdown)
                if (b.getCurrentBlock()?.segment == segment && shrunk.Add(b)) b.setSize(BallPowerups.SHRINK_SIZE, 6f, true);
            h.Step();
            foreach (var b in shrunk)
            {
                bool on = b.magnetEnabled;
                // A release is a flag that was on after the last step and is off now: off, on, on,
                // off gives one entry, at the fourth step. A marble that has grown back by then is
                // not recorded, and the count check below would fail.
                if (held.TryGetValue(b, out bool was) && was && !on && b.powerups.isShrinked)
                    released.Add((b, b.getRigibody().Position, b.getRigibody().Velocity));
                held[b] = on;
            }
        }
        foreach (var r in released) output.WriteLine($"marble {r.ball.index} let go at {r.at} with {r.v}");
        Assert.True(h.State.raceFinished);
        // Equal counts rule out a marble that slipped past the magnet as well as one caught and
        // released twice.
        Assert.Equal(shrunk.Count, released.Count);
        Assert.All(released, r =>
        {
            Assert.True(Vector3.Distance(r.at, magnet.Transform.Position) < 0.2f, $"let go at {r.at}, the magnet is at {magnet.Transform.Position}");
            // The track runs towards negative Z here, so going straight on means Z below -1 with
            // little sideways speed.
            Assert.True(r.v.Z < -1f && MathF.Abs(r.v.X) < 0.5f, $"let go with {r.v}");
        });
        Assert.All(shrunk, b => Assert.True(h.Game.finishers.Contains(b) || b.reachedFinishLine, $"marble {b.index} did not finish"));
    }

    [Fact]
    public void The_arch_ring_gives_each_marble_that_rolls_through_it_the_ring_speed()
    {
        var h = new RaceHarness(4, MasterLines.With("SHUFFLER_ARCH").First(), seed: 7).WithoutPowerups();
        // Single throws unless the track has exactly one ring, so lastBall can stand for the whole
        // track.
        var ring = h.Track.GameObject.GetComponentsInChildren<BallModifier>(true).Single();
        h.Start();
        var boosted = new List<(Ball ball, float speed)>();
        Ball last = null;
        while (!h.State.raceFinished && h.Frames < 240 * 60)
        {
            h.Step();
            // The ring remembers its latest marble, so a change marks a new one passing through.
            // Its speed is read in that same step, before rolling on can alter it much.
            if (ring.lastBall != last)
            {
                last = ring.lastBall;
                boosted.Add((last, last.getRigibody().Velocity.Length()));
            }
        }
        output.WriteLine(string.Join(", ", boosted.Select(b => $"marble {b.ball.index} at {b.speed:0.00} m/s")));
        Assert.True(h.State.raceFinished);
        Assert.Equal(4, boosted.Count);
        Assert.All(boosted, b => Assert.InRange(b.speed, ObstacleTemplates.RING_SPEED - 0.6f, ObstacleTemplates.RING_SPEED + 0.6f));
    }
}
