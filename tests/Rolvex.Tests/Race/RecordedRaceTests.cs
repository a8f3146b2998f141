using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Race;

/// <summary>Whole headless races on a master line of plain segment numbers, recorded and played back, and caught up after the background.</summary>
public class RecordedRaceTests
{
    /// <summary>Master line 10 ("14.303.128.190", a piston among plain pieces): level 3, race 0.</summary>
    const int Line = 10;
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
        string file = Path.Combine(RaceRecorder.ShippedFolder, RaceRecorder.ShippedFileName(3, 0));
        Assert.False(File.Exists(file), "a shipped recording of level 3 race 0 would be overwritten");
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

    /// <summary>The recording of the race on master line 10 (level 3, race 0) with 6 marbles and seed 5, made once per run.</summary>
    internal static byte[] Recording => Live.bytes;

    /// <summary>A race set up like the recorded one, with the recording loaded as its level's shipped recording.</summary>
    static RaceHarness Playback(byte[] bytes, float timeScale)
    {
        var h = new RaceHarness(Marbles, Line, seed: Seed);
        string file = ShippedRecordings.Write(3, 0, bytes);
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

    [Fact]
    public void A_recorded_race_keeps_its_sounds_and_its_playback_plays_them_in_order()
    {
        var recordedSounds = new List<string>();
        foreach (var frame in RaceRecorder.Read(Live.bytes, out _).frames)
            for (var e = frame.events; e != null; e = e.next)
                if (e.type == RaceRecorder.FrameEventType.PLAY_SOUND)
                    recordedSounds.Add(global::Rolvex.Fx.SoundManagerX.EventName((global::Rolvex.Fx.SoundManagerX.SoundClipId)e.ushortValue));
        Assert.NotEmpty(recordedSounds);

        var h = Playback(Live.bytes, 1f);
        Engine.Audio.Recorder.Clear();
        while (SimulationControl.playback) h.Step();
        // the live marbles are silent while a recording drives them: the recording's race sounds play in order,
        // between the race's own interface sounds: the skull each time the player's marble falls to last place
        // (once in this race) and the eliminated marble's sound as the race ends, after which the decoys still on
        // the track are destroyed with the race
        var played = Engine.Audio.Recorder.Played.Where(p => !p.Loop).Select(p => p.Clip).ToList();
        int at = 0;
        var others = new List<string>();
        foreach (var clip in played)
            if (at < recordedSounds.Count && clip == recordedSounds[at]) at++;
            else others.Add(clip);
        Assert.True(at == recordedSounds.Count, $"{at} of {recordedSounds.Count} recorded sounds played in order");
        Assert.Equal(new[] { "skull", "coin" }, others.Take(2));
        Assert.All(others.Skip(2), clip => Assert.StartsWith("decoy_destroy", clip));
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

    /// <summary>
    /// Master line 68: a race long enough to be caught up 15 s before it ends, whose obstacles (blade wheel, paddle
    /// axis, turbine) step with the physics or only animate; obstacles timed in rendered frames would make the
    /// frames of a catch-up matter.
    /// </summary>
    const int LongLine = 68;

    /// <summary>Runs 5 s live, then catches up <paramref name="seconds"/> at most <paramref name="perFrame"/> steps a frame; the steps taken.</summary>
    static int CatchUp(RaceHarness h, float seconds, int perFrame)
    {
        h.Start();
        for (int i = 0; i < 300; i++) h.Step();
        h.State.lastExecutedTime = DateTime.Now - TimeSpan.FromSeconds(seconds);
        Assert.False(SimulationControl.ReportAppCameFromBackground());
        Assert.InRange(SimulationControl.fastForwardTimeDiffStart, seconds, seconds + 4f); // the wall clock of a loaded machine adds a little
        SimulationControl.ReportAppCameFromBackground(seconds);  // the virtual clock: exactly the time given
        SimulationControl.DisableAutoSimulation();
        // as the synchronising popup does: up to perFrame calls a frame, fewer once one reports 1, until the catch-up ends
        int calls = 0;
        while (!SimulationControl.autoSimulation)
        {
            for (int k = 0; k < perFrame; k++)
            {
                float progress = SimulationControl.fastForward();
                calls++;
                Assert.InRange(progress, 0f, 1f);
                if (progress >= 1f) break;
            }
            h.Step();
        }
        return calls - 1; // the call that ended the catch-up stepped nothing
    }

    /// <summary>A marble slower than this as the catch-up ends has stalled.</summary>
    const float StalledSpeed = 0.5f;

    [Fact]
    public void A_race_caught_up_after_15_s_goes_on_from_where_the_live_race_would_be()
    {
        // computer marbles fire no power-ups while a catch-up steps the race, so the races compared carry none;
        // each harness resets the engine, so the caught-up race is made last, to go on live after the comparison
        var small = new RaceHarness(Marbles, LongLine, seed: Seed).WithoutPowerups();
        int steps = CatchUp(small, 15f, 7);
        var smallPositions = Positions(small);

        var live = new RaceHarness(Marbles, LongLine, seed: Seed).WithoutPowerups();
        live.Start();
        for (int i = 0; i < 300 + steps; i++) live.Step();
        var livePositions = Positions(live);
        var liveProgress = live.State.balls.Select(b => b.step).ToArray();
        var liveFalling = live.State.balls_fallingdown.Select(b => b.index).ToList();

        var caught = new RaceHarness(Marbles, LongLine, seed: Seed).WithoutPowerups();
        Assert.Equal(steps, CatchUp(caught, 15f, SimulationControl.MAX_CATCH_UP_STEPS_PER_FRAME));
        // 15 s of 1/60 s steps, give or take the rounding of the float subtraction; the next frame's first call ends it
        Assert.InRange(steps, 900, 901);
        Assert.Equal((steps + 59) / 60 + 1, caught.Frames - 300);
        Assert.True(SimulationControl.autoSimulation);
        Assert.All(caught.State.balls, b => Assert.True(b.meshRenderer().Enabled));
        Assert.True(caught.State.raceRunning);
        var after = Positions(caught);
        var progress = caught.State.balls.Select(b => b.step).ToArray();

        // the same catch-up in frames of 7 steps ended in exactly the same place: only the time decides
        Assert.Equal(after, smallPositions);

        // the race run live for the same time is on about the same blocks: the obstacles' moving parts push what
        // they meet, so places differ a little. Catch-up runs no speed rules, so a marble that stalls on an obstacle
        // (the tilting bars stop one at times) stays there until the race runs live again: it is behind, never ahead,
        // and rolls on once the minimum speed pushes it again
        var stalled = new List<int>();
        for (int i = 0; i < Marbles; i++)
        {
            float speed = caught.State.balls[i].getRigibody().Velocity.Length();
            output.WriteLine($"marble {i}: block step {progress[i]} / {liveProgress[i]} live, {Vector3.Distance(after[i], livePositions[i]):0.00} m apart, {speed:0.00} m/s");
            if (speed < StalledSpeed)
            {
                stalled.Add(i);
                Assert.True(progress[i] <= liveProgress[i], $"marble {i} stalled ahead of the live race");
                continue;
            }
            Assert.InRange(progress[i], liveProgress[i] - 2, liveProgress[i] + 2);
            Assert.True(Vector3.Distance(after[i], livePositions[i]) < 10f);
        }
        Assert.True(stalled.Count <= 1, $"marbles {string.Join(", ", stalled)} stalled");
        Assert.Equal(liveFalling, caught.State.balls_fallingdown.Select(b => b.index));
        for (int i = 0; i < 600; i++) caught.Step();
        Assert.All(stalled, i => Assert.True(caught.State.balls[i].step > progress[i] + 2, $"marble {i} still stalled 10 s after the catch-up"));
    }

    [Fact]
    public void A_race_away_for_more_than_20_s_is_not_caught_up()
    {
        var h = new RaceHarness(Marbles, LongLine, seed: Seed);
        h.Start();
        for (int i = 0; i < 60; i++) h.Step();
        h.State.lastExecutedTime = DateTime.Now - TimeSpan.FromSeconds(20.5);
        Assert.True(SimulationControl.ReportAppCameFromBackground());
        // the race goes on live from where it stood
        var before = Positions(h);
        h.Step();
        Assert.True(SimulationControl.autoSimulation);
        Assert.NotEqual(before, Positions(h));
    }

    [Fact]
    [ExpectsAnyLoggedError("mutated input is refused with lines that depend on the draw")]
    public void Mutated_recordings_never_throw_hang_or_allocate_more_than_a_small_multiple_of_their_size()
    {
        Log.ToConsole = false;
        byte[] real = Live.bytes;
        var rng = new Random(1234);
        double worstRatio = 0, worstMs = 0;
        int loaded = 0;
        var clock = new System.Diagnostics.Stopwatch();
        RaceRecorder.Read(Mutate(real, new Random(0)), out _); // the first load's one-time set-up is not the reader's doing
        for (int n = 0; n < 3000; n++)
        {
            var bytes = Mutate(real, rng);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            var data = RaceRecorder.Read(bytes, out string error);
            clock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True((data == null) != (error == null), $"mutation {n}: data and error disagree");
            if (data != null) loaded++;
            // a few small objects and the error text make a floor that a tiny input would turn into a large ratio
            worstRatio = Math.Max(worstRatio, (double)allocated / Math.Max(bytes.Length, 4096));
            worstMs = Math.Max(worstMs, clock.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"loaded {loaded} of 3000, worst allocation {worstRatio:0.0}x the input, slowest {worstMs:0.0} ms");
        Assert.True(worstRatio < RecordingAllocationBound, $"a load allocated {worstRatio:0.0} times its input");
        Assert.True(worstMs < 5000, $"a load took {worstMs:0} ms");
    }

    /// <summary>The most a load may allocate, as a multiple of the recording's bytes.</summary>
    const double RecordingAllocationBound = 24;

    /// <summary>One to eight random changes: bytes overwritten, flipped, inserted or removed, or the tail cut.</summary>
    static byte[] Mutate(byte[] source, Random rng)
    {
        var b = new List<byte>(source);
        int changes = rng.Next(1, 9);
        for (int c = 0; c < changes && b.Count > 0; c++)
        {
            // most changes land in the header, where the counts are
            int at = rng.Next(2) == 0 ? rng.Next(Math.Min(b.Count, 32)) : rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: b.Insert(at, (byte)rng.Next(256)); break;
                case 3: b.RemoveAt(at); break;
                case 4: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }
}
