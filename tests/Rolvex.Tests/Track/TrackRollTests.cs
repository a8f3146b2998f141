/*
 * Builds a track from each signature line in turn, drops a BallProbe on the first start position
 * of its first segment and steps it at 60 Hz until it arrives, falls or runs out of time. Failures
 * are gathered and asserted once at the end, so one run reports every bad line.
 */
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Tracks;

/// <summary>A ball released on the start grid of each of the first 25 master lines, the tutorial and the massive fallback rolls into the finish.</summary>
public class TrackRollTests
{
    readonly ITestOutputHelper output;
    public TrackRollTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void A_ball_rolls_from_the_start_grid_into_the_finish_of_the_first_25_master_lines_and_the_built_in_signatures()
    {
        using var w = new TrackWorld(loadContent: true);
        var failures = new List<string>();
        var lines = w.Levels.tracks_signatures.Take(25).Concat(w.Levels.tutorial_signatures).Append(LevelsManager.MASSIVE_FALLBACK_SIGNATURE).ToList();
        for (int k = 0; k < lines.Count; k++)
        {
            // The last argument cycles through 6, 5, 4, 3, 2 as k grows; k = 7 gives 4.
            var (track, segments) = TrackContentTests.BuildTrack(w, lines[k], 6 - k % 5);
            var probe = new BallProbe(track, segments[0].StartGridWorldPositions()[0]);
            float ground = track.lowestBlockPos.Y - 3;
            // Finishing counts only together with the highest step. A ball 3 units below the
            // lowest block has fallen off, and 120 s caps a stuck one at about 7200 steps.
            while (probe.Time < 120f && !(probe.Finished && probe.MaxStep == track.maxSteps) && probe.Position.Y > ground)
                probe.Step(1f / 60f);
            output.WriteLine($"line {k}: {probe.Time:0.0} s, step {probe.MaxStep}/{track.maxSteps}, finish {probe.Finished}, at {probe.Position}");
            if (!probe.Finished || probe.MaxStep != track.maxSteps)
                failures.Add($"line {k} ({lines[k]}): step {probe.MaxStep} of {track.maxSteps}, finish {probe.Finished}, after {probe.Time:0.0} s at {probe.Position}, last on {probe.LastBlock?.typeDto?.name} of {probe.LastBlock?.segment?.id} at {probe.SpeedAtLastContact:0.0} m/s");
            Rolvex.Engine.GameObject.DestroyImmediate(track.GameObject);
            w.Engine.Frames(1);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
