/*
 * Records tiny hand-built races with RaceRecorder and checks the bytes by parsing them again. Race
 * builds the shared world that a recorder finds on its own, so it runs before StartRecording; each
 * EnterFrame then opens a frame, and the Record calls after it add events to that frame. Stop ends
 * the recording and reads it back, and Events flattens a frame's linked events for comparison.
 * Errors logged meanwhile are collected through a log subscription that lasts from the constructor
 * to Dispose.
 */
using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;
using T = Rolvex.Race.RaceRecorder.FrameEventType;

namespace Rolvex.Tests.Race;

/// <summary>What the recorder writes, read back with the reader.</summary>
public sealed class RaceRecorderTests : IDisposable
{
    readonly List<string> errors = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so the error list starts empty every time.
    /// LineWritten is static: without the removal in Dispose, the handlers of finished tests would
    /// stay attached and go on collecting.
    /// </summary>
    public RaceRecorderTests() => Log.LineWritten += KeepError;

    public void Dispose() => Log.LineWritten -= KeepError;

    void KeepError(LogLevel level, string line)
    {
        if (level == LogLevel.Error) errors.Add(line);
    }

    /// <summary>A moving obstacle that reports a fixed recording position.</summary>
    sealed class StillObstacle : Component, IShuffler
    {
        public float played = -1f;
        public void blockInitialise(Block block) { }
        public void register() { }
        public void unregister() { }
        public void setColour(Block.BlockColour colour) { }
        public void setColour(int col, int row) { }
        public void ballCollisionFromTrigger(Rolvex.Race.Ball ball) { }
        public void fastForwardPhysics(float fixedDeltaTime) { }
        /// <summary>
        /// One constant for all obstacles, and a value a float holds exactly, so the massive race
        /// test can compare the recorded time with 0.5 without a tolerance.
        /// </summary>
        public float GetCurrentRecordingPosition() => 0.5f;
        public void SetCurrentPlaybackPosition(float time) => played = time;
    }

    (RaceState state, Ball[] m, List<string> errors) Race(Track.LevelType type, string signature, int marbles = 2, int obstacles = 0)
    {
        RaceTestWorld.Init();
        // The reset comes before the signature is set, because the signature belongs to the
        // instance and would be lost with the old one.
        LevelsManager.ResetInstance();
        LevelsManager.instance.track_signature = signature;
        // Marble i starts at x = i, so a position read back also tells which marble it came from.
        var m = Enumerable.Range(0, marbles).Select(i => RaceTestWorld.MakeBall(i, new Vector3(i, 1, 0))).ToArray();
        var state = RaceTestWorld.MakeRace(type, m);
        // Obstacles hang under the level's transform, so they can be added only after MakeRace has
        // made the level.
        for (int i = 0; i < obstacles; i++) new GameObject("obstacle" + i, state.current_level.Transform).AddComponent<StillObstacle>();
        return (state, m, errors);
    }

    /// <summary>
    /// Fails the test at once if the reader reports an error, so callers can use the data without
    /// checking it again.
    /// </summary>
    static RaceRecorder.RaceData Stop(RaceRecorder r)
    {
        r.StopRecording(false);
        var d = RaceRecorder.Read(r.bytes, out string error);
        Assert.Null(error);
        return d;
    }

    static List<RaceRecorder.RaceData.Event> Events(RaceRecorder.RaceData.Frame f)
    {
        var list = new List<RaceRecorder.RaceData.Event>();
        // The walk starts at the node after f.events, so the head itself is not listed; a frame
        // without events gives an empty list.
        for (var e = f.events.next; e != null; e = e.next) list.Add(e);
        return list;
    }

    [Fact]
    public void A_recording_stopped_at_once_has_one_frame_and_its_totals_patched_after_the_signature()
    {
        var (_, m, _) = Race(Track.LevelType.ELIMINATION, "17.39.190");
        m[1].GameObject.SetActive(false);
        var r = new RaceRecorder();
        r.StartRecording();
        var d = Stop(r);

        // three version parts and three signature tokens: 22 header bytes, totals at 1 + 3 + 1 + 6
        Assert.Equal((byte)RaceRecorder.FrameEventType.FRAME_START, r.bytes[22]);
        // The frame count fills the four bytes 11 to 14, so the length in seconds follows at 15.
        Assert.Equal(1u, BitConverter.ToUInt32(r.bytes, 11));
        Assert.Equal(0f, BitConverter.ToSingle(r.bytes, 15));
        Assert.Equal(("1.0.0", "17.39.190", 1u, (byte)2), (d.version, d.signature, d.totalFrames, d.totalBalls));
        Assert.Null(d.frames[0].ballsData); // the last frame's own records are never read

        // the first frame holds every tracked marble's position, and the visibility of the visible ones only
        r = new RaceRecorder();
        r.StartRecording();
        // Opens a second frame so that the first is no longer the last one and its records are
        // read back.
        r.EnterFrame(0.1f);
        var f = Stop(r).frames[0];
        Assert.Equal(new Vector3(0, 1, 0), f.Ball(0).position);
        Assert.Equal(new Vector3(1, 1, 0), f.Ball(1).position);
        // Marble 1 is inactive: its position is recorded all the same, but it gets no visibility
        // event.
        Assert.Equal(new[] { (T.BALL_VISIBILITY, (byte)0) }, Events(f).Select(e => (e.type, e.Index)));
    }

    [Fact]
    public void Frames_carry_only_changes_and_the_events_that_happened_in_them()
    {
        var (state, m, _) = Race(Track.LevelType.TIME_TRIAL, "5.6");
        // Hidden before recording starts, so that showing it later is a change the recorder has to
        // write.
        m[1].GameObject.SetActive(false);
        var r = new RaceRecorder();
        r.StartRecording();
        r.RecordExtraLevelType(Track.LevelType.TIME_TRIAL);
        r.EnterFrame(0.25f);                        // nothing changed
        m[1].GameObject.SetActive(true);
        m[0].Body().Position = new Vector3(0, 1, 2);
        r.EnterFrame(0.25f);                        // marble 1 appears, marble 0 moves
        r.RecordPowerup(m[0], PowerupType.EMP);
        r.RecordRespawn(RaceTestWorld.MakeBall(9));  // not in the race's marble array: nothing written
        r.RecordTutorial(m[1], 7);                  // followed at once by a frame of its own
        var d = Stop(r);

        // Four frames: the one from the start, two entered here and the tutorial's own. Their
        // times add up as 0 + 0.25 + 0.25 + about 0.0166666 = 0.5166666.
        Assert.Equal((4u, 0.5166666f), (d.totalFrames, d.totalSecsLength));
        Assert.Equal(new[] { 0f, 0.25f, 0.25f, RaceRecorder.TUTORIAL_FRAME_TIME }, d.frames.Select(f => f.deltaTime));
        Assert.Null(d.frames[1].ballsData);
        Assert.Empty(Events(d.frames[1]));
        Assert.Equal(new Vector3(0, 1, 2), d.frames[2].Ball(0).position);
        // Marble 1 became visible in this frame but did not move, so it has an event and no
        // position.
        Assert.Null(d.frames[2].Ball(1));
        Assert.Equal(new[] { (T.BALL_VISIBILITY, (byte)1, true), (T.POWERUP_USAGE, (byte)0, false), (T.BALL_TUTORIAL_BOX_TRIGGER, (byte)1, false) },
            Events(d.frames[2]).Select(e => (e.type, e.Index, e.boolValue)));
        Assert.Equal((byte)PowerupType.EMP, Events(d.frames[2])[1].byteValue);
        Assert.Equal(7u, Events(d.frames[2])[2].uintValue);
        Assert.Equal((RaceRecorder.ExtraInfoType.LEVEL_TYPE, (byte)5), (d.extraInfo.Single().type, d.extraInfo.Single().byteValue));
    }

    [Fact]
    public void A_massive_race_records_its_obstacles_and_ranks_every_frame()
    {
        var (state, m, _) = Race(Track.LevelType.MASSIVE, "5", obstacles: 2);
        state.raceRunning = true;
        // The ranking is filled by hand with marble 1 ahead of marble 0, the reverse of index
        // order, so a rank cannot be mistaken for an index.
        state.positionsManager.ranks.Add((1, 9f));
        state.positionsManager.ranks.Add((0, 1f));
        var r = new RaceRecorder();
        r.StartRecording();
        r.EnterFrame(0.1f);
        var d = Stop(r);
        var events = Events(d.frames[0]);
        // Obstacles come first, then each marble's events together in index order. Marble 0
        // carries its place counted from 0, which is 1; marble 1, at place 0, has no position
        // event in this frame.
        Assert.Equal(new[] { (T.SHUFFLER_PLAYBACK_TIME, (byte)0), (T.SHUFFLER_PLAYBACK_TIME, (byte)1), (T.BALL_VISIBILITY, (byte)0),
            (T.BALL_RACE_POSITION, (byte)0), (T.BALL_VISIBILITY, (byte)1) }, events.Select(e => (e.type, e.Index)));
        Assert.Equal(0.5f, events[0].singleValue);
        Assert.Equal(1, events[3].byteValue);
        Assert.Equal((byte)2, d.totalShufflers);
    }

    /// <summary>
    /// The cases are a letter O inside a number, 70000 above the limit of 65535, an empty token
    /// between two dots, and 256 obstacles, one more than the 255 that are accepted.
    /// </summary>
    [ExpectsLoggedError("The race cannot be recorded", "tracks the format cannot carry are the case")]
    [ExpectsLoggedError("obstacles, only the first 255 are used", "a track of 256 obstacles is one of the cases")]
    [Theory]
    [InlineData("38.17.10O.190", 0, "not dot-separated numbers from 0 to 65535")]
    [InlineData("17.70000", 0, "not dot-separated numbers from 0 to 65535")]
    [InlineData("17..190", 0, "not dot-separated numbers from 0 to 65535")]
    [InlineData("17.39.190", 256, "256 moving obstacles")]
    public void A_track_the_format_cannot_carry_is_refused_when_recording_starts(string signature, int obstacles, string reason)
    {
        var (_, _, errors) = Race(Track.LevelType.ELIMINATION, signature, obstacles: obstacles);
        var r = new RaceRecorder();
        r.StartRecording();
        Assert.False(r.recording);
        Assert.Contains(errors, e => e.StartsWith("The race cannot be recorded: ") && e.Contains(reason));
        // Stopping after a refusal must still work and leave an empty array, not half a header.
        r.StopRecording(false);
        Assert.Empty(r.bytes);
    }

    [Fact]
    public void Tutorial_levels_are_not_recorded_and_255_obstacles_are()
    {
        Race(Track.LevelType.TUTORIAL, "1");
        var r = new RaceRecorder();
        r.StartRecording();
        Assert.False(r.recording);

        // A second world replaces the tutorial's and the same recorder starts again, so a refusal
        // does not block a later recording. 255 is also the largest count a byte can hold.
        Race(Track.LevelType.ELIMINATION, "1", obstacles: 255);
        r.StartRecording();
        Assert.Equal((byte)255, Stop(r).totalShufflers);
    }
}
