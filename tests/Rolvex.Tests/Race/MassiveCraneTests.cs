/*
 * Runs one massive race through the life of its start crane: filled, turning, open and draining.
 * The marbles' places are checked in the crane's own coordinates before anything moves. They are
 * then made kinematic and handed to the crane, and are freed only once it reports that it has
 * released them. Error lines are collected from the constructor on, so that those logged while the
 * race is being built count too.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>The massive track's start crane: all 100 marbles wait in its bucket and drain into the start when it opens.</summary>
public sealed class MassiveCraneTests : IDisposable
{
    readonly string dir = TestEngine.NewTempDir("rolvex-crane");
    readonly List<string> errors = new();

    public MassiveCraneTests()
    {
        Log.ToConsole = false;
        Log.LineWritten += Capture;
    }

    void Capture(LogLevel level, string line)
    {
        if (level == LogLevel.Error) errors.Add(line);
    }

    /// <summary>
    /// The log event is static: without this it would keep calling this instance during later
    /// tests.
    /// </summary>
    public void Dispose() => Log.LineWritten -= Capture;

    [Fact]
    public void The_crane_holds_every_marble_in_its_bucket_and_drops_them_into_the_start_when_it_opens()
    {
        var race = new HeadlessRace(0, 0, null, 3, dir, null, Track.LevelType.MASSIVE);
        var crane = StarterBucket.Of(race.Track);
        Assert.NotNull(crane);
        Assert.Equal(RaceState.MASSIVE_TOTAL_BALLS, race.State.balls.Length);
        Assert.Empty(errors);
        // the start segment's own grid gave its places to the crane
        var grids = race.Track.GameObject.GetComponentsInChildren<BallsInitializer>(true).Where(g => g.ballsPosition.Length > 0).ToList();
        Assert.Equal(new[] { crane.GameObject }, grids.Select(g => g.GameObject));
        float half = StarterBucket.INNER_HALF;
        foreach (var b in race.State.balls)
        {
            // In the crane's own space the bucket's walls stay at fixed coordinates, wherever the
            // crane stands and however it is turned.
            var local = crane.Transform.InverseTransformPoint(b.Transform.Position);
            Assert.InRange(local.X, -half, half);
            Assert.InRange(local.Z, -half, half);
            Assert.True(local.Y > StarterBucket.FLOOR_DROP, "a marble below the bucket's sloping floor");
        }
        // No two marbles may share a place, or the bucket would start with one inside the other.
        Assert.Equal(race.State.balls.Length, race.State.balls.Select(b => b.Transform.Position).Distinct().Count());

        // held while the crane turns: they turn with it
        foreach (var b in race.State.balls) b.setKinematic(true);
        crane.initialise(race.Marbles);
        // The place of marble 0 relative to the crane must stay the same over 60 steps of turning.
        var before = crane.Transform.InverseTransformPoint(race.State.balls[0].Transform.Position);
        for (int i = 0; i < 60; i++) race.Step();
        Assert.True(Vector3.Distance(before, crane.Transform.InverseTransformPoint(race.State.balls[0].Transform.Position)) < 1e-3f);
        // Shows that the crane did turn; standing still would pass the check above as well.
        Assert.True(crane._angle > 60f);

        // The target lies 30 degrees ahead of the current angle, so the crane still has to turn
        // before it opens, and the loop steps the race until then.
        crane.setCraneRotation(new Vector3(0f, crane._angle + 30f, 0f));
        while (!crane.hasReleasedBalls()) race.Step();
        Assert.True(crane.open);
        Assert.False(crane.door.ActiveSelf);
        foreach (var b in race.State.balls) b.setKinematic(false);
        race.Start();
        for (int i = 0; i < 6 * 60; i++) race.Step();
        float doorY = crane.door.Transform.Position.Y;
        // A marble counts as out only 0.2 below the door, so those resting in the opening are left
        // out.
        int dropped = race.State.balls.Count(b => b.Transform.Position.Y < doorY - 0.2f);
        Assert.True(dropped >= 10, $"only {dropped} marbles left the bucket in 6 s");
        Assert.DoesNotContain(race.State.balls, b => b.fallOffTheTrack);
    }
}
