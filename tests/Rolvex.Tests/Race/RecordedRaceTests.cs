using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Race;

/// <summary>Whole headless races on a master line of plain segment numbers, recorded and played back, and caught up after the background.</summary>
public class RecordedRaceTests
{
    /// <summary>Master line 6 ("17.39.141.190"): level 2, race 1.</summary>
    const int Line = 6;
    const int Marbles = 6;
    const int Seed = 5;
    readonly ITestOutputHelper output;
    public RecordedRaceTests(ITestOutputHelper output) { this.output = output; }

    static Vector3[] Positions(RaceHarness h) => h.State.balls.Select(b => b.Transform.Position).ToArray();

    /// <summary>The live race with the authoring recorder on, saved where shipped recordings live; its positions every frame.</summary>
    sealed class Recorded
    {
        public List<Vector3[]> positions = new();
        public List<int> finishers;
        public byte[] bytes;
    }

    static Recorded RecordOnce()
    {
        var live = new RaceHarness(Marbles, Line, seed: Seed);
        string file = Path.Combine(RaceRecorder.ShippedFolder, RaceRecorder.ShippedFileName(2, 1));
        Assert.False(File.Exists(file), "a shipped recording of level 2 race 1 would be overwritten");
        var r = new Recorded();
        try
        {
            live.Start();
            SimulationControl.StartRecording();
            Assert.True(SimulationControl.recorder.recording);
            r.positions.Add(Positions(live));
            while (!live.State.raceFinished && live.Frames < 240 * 60)
            {
                live.Step();
                r.positions.Add(Positions(live));
            }
            Assert.True(live.State.raceFinished);
            Assert.False(SimulationControl.recorder.recording);  // the finish rule stopped and saved it
            r.bytes = File.ReadAllBytes(file);
        }
        finally { File.Delete(file); }
        r.finishers = live.Game.finishers.Select(b => b.index).ToList();
        return r;
    }

    static Recorded recorded;
    static Recorded Live => recorded ??= RecordOnce();

    /// <summary>A race set up like the recorded one, with the recording loaded as its level's shipped recording.</summary>
    static RaceHarness Playback(byte[] bytes, float timeScale)
    {
        var h = new RaceHarness(Marbles, Line, seed: Seed);
        string file = Path.Combine(RaceRecorder.ShippedFolder, RaceRecorder.ShippedFileName(2, 1));
        File.WriteAllBytes(file, bytes);
        try { Assert.True(SimulationControl.LoadRecordingNow()); }
        finally { File.Delete(file); }
        h.Start();
        SimulationControl.timeScale = timeScale;
        SimulationControl.PlayRecording();
        Assert.True(SimulationControl.playback);
        return h;
    }

    [Fact]
    public void A_recorded_race_plays_back_the_recorded_positions_at_every_frame_and_its_events_once()
    {
        var live = Live;
        var h = Playback(live.bytes, 1f);
        var data = SimulationControl.raceData;
        // the finish rule stops the recorder inside the last step, before that frame is written
        Assert.Equal(live.positions.Count - 1, (int)data.totalFrames);
        output.WriteLine($"{data.totalFrames} frames, {live.bytes.Length} bytes, {data.totalSecsLength:0.00} s, finishers {string.Join(",", live.finishers)}");

        float worst = 0f;
        for (int k = 0; k < data.totalFrames - 1; k++)
        {
            if (k > 0) h.Step();
            var now = Positions(h);
            for (int i = 0; i < Marbles; i++)
            {
                // a marble that starts moving after a frame without a state joins one frame late
                bool late = k > 0 && data.frames[k - 1].Ball(i) == null && data.frames[k].Ball(i) != null;
                var expected = live.positions[late ? k - 1 : k][i];
                worst = MathF.Max(worst, Vector3.Distance(expected, now[i]));
            }
        }
        output.WriteLine($"largest difference {worst}");
        Assert.True(worst < 1e-4f, $"played-back positions differ from the recorded ones by up to {worst}");

        while (SimulationControl.playback) h.Step();
        Assert.All(data.frames, f => Assert.True(f.played || f.next == null));
        Assert.Equal(live.finishers, h.Game.finishers.Select(b => b.index));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Playback_at_another_speed_reaches_the_same_end(float timeScale)
    {
        var live = Live;
        var h = Playback(live.bytes, timeScale);
        var data = SimulationControl.raceData;
        int frames = 0;
        while (SimulationControl.playback && frames++ < 100_000)
        {
            SimulationControl.timeScale = timeScale; // held against the race clock's return to normal speed
            h.Step();
        }
        Assert.False(SimulationControl.playback);
        Assert.InRange(frames, data.totalFrames / timeScale - 3, data.totalFrames / timeScale + 3);

        // every marble ends on the last state recorded for it (the last frame's own records are never read)
        var end = Enumerable.Range(0, Marbles)
            .Select(i => data.frames.Take((int)data.totalFrames - 1).Last(f => f.Ball(i) != null).Ball(i).position).ToArray();
        Assert.Equal(end, Positions(h));
        Assert.True(end.Zip(live.positions[^2]).All(p => Vector3.Distance(p.First, p.Second) < 1e-4f));
        Assert.Equal(live.finishers, h.Game.finishers.Select(b => b.index));
    }
}
