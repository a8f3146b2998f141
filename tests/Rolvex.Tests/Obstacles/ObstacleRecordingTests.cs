/*
 * Records a seeded race, then plays the bytes back in a second race on the same line and compares
 * the obstacles. The live run keeps the playback position of each obstacle and the rotation of
 * each tilting bar after every step. Both runs collect obstacles in the same way from the same
 * line, so values are matched by their place in the arrays. Recording and playback go through the
 * static SimulationControl, so the live recording is stopped before its bytes are loaded.
 */
using System.Numerics;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>A recorded race plays its obstacles back where they were.</summary>
public class ObstacleRecordingTests
{
    /// <summary>The first master line with tilting bars whose signature holds plain segment numbers, as recordings carry them.</summary>
    static readonly int Line = MasterLines.With("SHUFFLER_TILT_BARS").First(k => MasterLines.Signatures[k].Split('.').All(id => id.All(char.IsDigit)));
    /// <summary>
    /// Ten seconds at 60 steps a second.
    /// </summary>
    const int Frames = 600;

    static float[] Positions(RaceHarness h) => TrackObstacles.Collect(h.Track.GameObject).Select(s => s.GetCurrentRecordingPosition()).ToArray();

    static Quaternion[] Blades(RaceHarness h) => h.Track.GameObject.GetComponentsInChildren<Shuffler10>().SelectMany(w => w.pieces).Select(b => b.Rotation).ToArray();

    [Fact]
    public void A_race_recorded_with_its_obstacles_plays_them_back_at_their_recorded_places()
    {
        var live = new RaceHarness(6, Line, seed: 5);
        Assert.Contains(TrackObstacles.Collect(live.Track.GameObject), s => s is Shuffler10);
        live.Start();
        live.Track.type = Rolvex.Track.LevelType.MASSIVE;   // obstacles are recorded in massive races
        SimulationControl.StartRecording();
        Assert.True(SimulationControl.recorder.recording);
        var positions = new List<float[]>();
        var blades = new List<Quaternion[]>();
        for (int i = 0; i < Frames; i++)
        {
            live.Step();
            positions.Add(Positions(live));
            blades.Add(Blades(live));
        }
        Assert.True(SimulationControl.recorder.recording);
        SimulationControl.recorder.StopRecording(false);
        var bytes = SimulationControl.recorder.bytes;
        Assert.NotEmpty(bytes);

        var play = new RaceHarness(6, Line, seed: 5);
        Rolvex.Economy.Progression.ActiveLevel = Rolvex.Economy.Progression.MASSIVE_LEVEL_NUMBER;
        // The payload has to be set before LoadRecordingNow, which takes no argument and reports
        // whether loading worked.
        SimulationControl.payload = bytes;
        Assert.True(SimulationControl.LoadRecordingNow());
        play.Track.type = Rolvex.Track.LevelType.MASSIVE;
        play.Start();
        SimulationControl.PlayRecording();
        Assert.True(SimulationControl.playback);
        // With automatic stepping off, the obstacles do not advance on their own, so the places
        // compared below come from the recording.
        Assert.False(SimulationControl.autoSimulation);

        // Entry i was stored after step i + 1, so step n matches entry n - 1, and the search below
        // spans two entries either side of it: 57 to 61 for step 60. The closest entry is the one
        // whose worst obstacle differs least.
        for (int n = 1; n <= Frames - 5; n++)
        {
            play.Step();
            if (n % 60 != 0) continue;
            var now = Positions(play);
            // restored once a recorded frame: the place recorded in this frame or the one next to it
            int k = Enumerable.Range(n - 3, 5).Where(i => i >= 0 && i < Frames)
                .OrderBy(i => now.Zip(positions[i], (a, b) => MathF.Abs(a - b)).Max()).First();
            Assert.True(now.Zip(positions[k], (a, b) => MathF.Abs(a - b)).Max() < 0.02f, $"frame {n}: {string.Join(" ", now)} against {string.Join(" ", positions[k])}");
            var wheel = Blades(play);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product above 0.9999 allows a difference of about 1.6 degrees.
            Assert.All(wheel.Zip(blades[k]), p => Assert.True(MathF.Abs(Quaternion.Dot(p.First, p.Second)) > 0.9999f, $"frame {n}: a bar stands elsewhere"));
        }
        SimulationControl.StopPlayback();
    }
}
