/*
 * Checks RaceRecorder.Read against bytes laid out by hand with RecordingBytes. Sample builds one
 * recording that exercises the record types, and the first test compares what is read from it
 * field by field. Broken cuts that sample short or builds small faulty recordings, each paired
 * with a piece of the expected error text; these must yield no data at all. An unknown record type
 * is treated differently: it is logged, and the load still succeeds.
 */
using System.Numerics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;
using T = Rolvex.Race.RaceRecorder.FrameEventType;
using X = Rolvex.Race.RaceRecorder.ExtraInfoType;

namespace Rolvex.Tests.Race;

/// <summary>The recording's byte layout read back, and what the reader refuses.</summary>
public class RecordingFormatTests
{
    /// <summary>
    /// The components differ from one another, so a swapped axis or a position read as a rotation
    /// shows up in the comparisons.
    /// </summary>
    static readonly Vector3 P = new(1.5f, -2.25f, 3f), E = new(10f, 20f, 30f), C = new(-0.5f, 0.25f, 4f);

    /// <summary>Header, a frame with every record type once, a frame whose states replace each other, and a last frame.</summary>
    static RecordingBytes Sample(out int headerLength)
    {
        // Three frames are announced, with 2 marbles, marble 1 for the camera and 1 shuffler. The
        // frame count must match the Frame calls below.
        var r = new RecordingBytes().Header(new byte[] { 1, 2, 3 }, new ushort[] { 17, 39, 190 }, 3, 0.0333f, 2, 1, 1);
        headerLength = r.Length;
        // Each event type appears once in this frame, which the lookup by type in the reading test
        // relies on. An EXTRA_INFO size counts the kind byte and what follows it: 2 is a kind and
        // one byte, 6 a kind, a byte and a float, 13 a kind and a vector. The kind numbered 9 is
        // unknown on purpose, with size 5 for its kind byte and four more.
        r.Frame(0f).Ball(0, P, E)
            .Type(T.BALL_VISIBILITY).B(1).B(7)
            .Type(T.BALL_RACE_POSITION).B(0).B(2)
            .Type(T.BALL_FINISHLINE_REACHED).B(1)
            .Type(T.POWERUP_USAGE).B(0).B((byte)PowerupType.JUMP)
            .Type(T.BALL_NEW_PATH_SEGMENT).B(1).U32(4097)
            .Type(T.BALL_ZOOMOUT_BOX_TRIGGER).B(0).V(C)
            .Type(T.BALL_SET_CAMERA_POSITION).B(1).V(P)
            .Type(T.BALL_SET_CAMERA_POSITION_PRIORITY).B(0).V(E).B(1).B(0)
            .Type(T.BALL_TUTORIAL_BOX_TRIGGER).B(1).U32(101)
            .Type(T.BALL_TANK_HOLE_TRIGGER).B(0)
            .Type(T.BALL_REMOVE_FROM_RACE).B(1)
            .Type(T.BALL_RESPAWN).B(0)
            .Type(T.BALL_GET_AUDIO_SOURCE).B(1)
            .Type(T.PLAY_SOUND).U16(51).F(0.6f)
            .Type(T.SOUND_PITCH).F(1.5f)
            .Type(T.EXTRA_INFO).U16(2).B((byte)X.LEVEL_TYPE).B(5)
            .Type(T.EXTRA_INFO).U16(6).B((byte)X.TIMETRIAL_CHECK_POINT).B(2).F(12.5f)
            .Type(T.EXTRA_INFO).U16(13).B((byte)X.CRANE_ROTATION).V(C)
            .Type(T.EXTRA_INFO).U16(5).B(9).U32(0xFFFFFFFF)
            .Type(T.SHUFFLER_PLAYBACK_TIME).B(0).F(0.25f)
            .Type(T.PIANO_KEY).B(0).B(3).B(1)
            .Type(T.MASSIVE_CHECK_POINT).B(1).B(2).F(3.5f).F(4.5f)
            .Type(T.PINBALL_FLIPPER).B(0).B(1).F(0.75f)
            .Type(T.TURBINE).B(0).F(90f).F(180f);
        // Marble 1 is written twice and marble 5 lies beyond the 2 announced, so this frame tests
        // both replacement and dropping.
        r.Frame(1f / 60f).Ball(1, E, P).Ball(1, C, E).Ball(5, P, P);
        // This position record is there to be ignored, as it follows the start of the last
        // announced frame.
        r.Frame(1f / 60f).Ball(0, C, C);
        return r;
    }

    [Fact]
    public void A_hand_written_recording_reads_back_field_by_field()
    {
        var bytes = Sample(out int headerLength).ToArray();
        // Guards the hand-made layout itself: 4 bytes of version, 7 of signature, 8 for frames and
        // seconds, 3 single bytes.
        Assert.Equal(22, headerLength);
        var d = RaceRecorder.Read(bytes, out string error);
        Assert.Null(error);

        Assert.Equal(("1.2.3", "17.39.190", 3u, 0.0333f), (d.version, d.signature, d.totalFrames, d.totalSecsLength));
        Assert.Equal(((byte)2, (byte)1, (byte)1), (d.totalBalls, d.cameraBall, d.totalShufflers));
        Assert.Equal(3, d.frames.Length);
        Assert.Same(d.frames[0], d.currentFrame);
        Assert.Equal(new[] { 0, 1, 2 }, d.frames.Select(f => f.index));
        // Each frame stores only its own time step, and the reader adds them up: 0, then 1/60,
        // then 2/60.
        Assert.Equal(new[] { 0f, 1f / 60f, 2f / 60f }, d.frames.Select(f => f.timeLapsed));
        Assert.Same(d.frames[1], d.frames[0].next);
        Assert.Same(d.frames[2], d.frames[1].next);
        Assert.All(d.frames, f => Assert.False(f.played));

        var f0 = d.frames[0];
        Assert.Equal((P, E), (f0.Ball(0).position, f0.Ball(0).rotation));
        // The file holds Euler angles only; the quaternion is worked out from them on reading.
        Assert.Equal(MathUtil.Euler(E), f0.Ball(0).quaternion);
        Assert.Null(f0.Ball(1));

        var events = new List<RaceRecorder.RaceData.Event>();
        for (var e = f0.events; e != null; e = e.next) events.Add(e);
        // The list keeps stream order and opens with the frame start. Positions and extra
        // information are missing from it because they are kept elsewhere, in the frame's marble
        // states and in extraInfo.
        Assert.Equal(new[] { T.FRAME_START, T.BALL_VISIBILITY, T.BALL_RACE_POSITION, T.BALL_FINISHLINE_REACHED, T.POWERUP_USAGE,
            T.BALL_NEW_PATH_SEGMENT, T.BALL_ZOOMOUT_BOX_TRIGGER, T.BALL_SET_CAMERA_POSITION, T.BALL_SET_CAMERA_POSITION_PRIORITY,
            T.BALL_TUTORIAL_BOX_TRIGGER, T.BALL_TANK_HOLE_TRIGGER, T.BALL_REMOVE_FROM_RACE, T.BALL_RESPAWN, T.BALL_GET_AUDIO_SOURCE,
            T.PLAY_SOUND, T.SOUND_PITCH, T.SHUFFLER_PLAYBACK_TIME, T.PIANO_KEY, T.MASSIVE_CHECK_POINT, T.PINBALL_FLIPPER, T.TURBINE },
            events.Select(e => e.type));
        // Single throws when a type is missing or occurs twice, so each lookup also checks that
        // the record was read exactly once.
        RaceRecorder.RaceData.Event Ev(T t) => events.Single(e => e.type == t);
        // The visibility byte was written as 7, so a value other than 1 must also read as true.
        Assert.Equal((1, true), (Ev(T.BALL_VISIBILITY).Index, Ev(T.BALL_VISIBILITY).boolValue));
        Assert.Equal((0, 2), (Ev(T.BALL_RACE_POSITION).Index, Ev(T.BALL_RACE_POSITION).byteValue));
        Assert.Equal(1, Ev(T.BALL_FINISHLINE_REACHED).Index);
        Assert.Equal((0, (byte)PowerupType.JUMP), (Ev(T.POWERUP_USAGE).Index, Ev(T.POWERUP_USAGE).byteValue));
        Assert.Equal((1, 4097u), (Ev(T.BALL_NEW_PATH_SEGMENT).Index, Ev(T.BALL_NEW_PATH_SEGMENT).uintValue));
        Assert.Equal((0, C), (Ev(T.BALL_ZOOMOUT_BOX_TRIGGER).Index, Ev(T.BALL_ZOOMOUT_BOX_TRIGGER).v));
        Assert.Equal((1, P), (Ev(T.BALL_SET_CAMERA_POSITION).Index, Ev(T.BALL_SET_CAMERA_POSITION).v));
        var prio = Ev(T.BALL_SET_CAMERA_POSITION_PRIORITY);
        Assert.Equal((0, E, true, false), (prio.Index, prio.v, prio.boolValue, prio.boolValue2));
        Assert.Equal((1, 101u), (Ev(T.BALL_TUTORIAL_BOX_TRIGGER).Index, Ev(T.BALL_TUTORIAL_BOX_TRIGGER).uintValue));
        Assert.Equal(new byte[] { 0, 1, 0, 1 }, new[] { T.BALL_TANK_HOLE_TRIGGER, T.BALL_REMOVE_FROM_RACE, T.BALL_RESPAWN, T.BALL_GET_AUDIO_SOURCE }.Select(t => Ev(t).Index));
        Assert.Equal(((ushort)51, 0.6f), (Ev(T.PLAY_SOUND).ushortValue, Ev(T.PLAY_SOUND).singleValue));
        Assert.Equal(1.5f, Ev(T.SOUND_PITCH).singleValue);
        Assert.Equal((0, 0.25f), (Ev(T.SHUFFLER_PLAYBACK_TIME).Index, Ev(T.SHUFFLER_PLAYBACK_TIME).singleValue));
        Assert.Equal((0, 3, true), (Ev(T.PIANO_KEY).Index, Ev(T.PIANO_KEY).Index2, Ev(T.PIANO_KEY).boolValue));
        var cp = Ev(T.MASSIVE_CHECK_POINT);
        Assert.Equal((1, 2, 3.5f, 4.5f), (cp.byteValue, cp.byteValue2, cp.singleValue, cp.singleValue2));
        Assert.Equal((0, 1, 0.75f), (Ev(T.PINBALL_FLIPPER).Index, Ev(T.PINBALL_FLIPPER).Index2, Ev(T.PINBALL_FLIPPER).singleValue));
        Assert.Equal((0, 90f, 180f), (Ev(T.TURBINE).Index, Ev(T.TURBINE).singleValue, Ev(T.TURBINE).singleValue2));

        // the extras in stream order; the unknown kind 9 is skipped whole and the next record still reads
        Assert.Equal(new[] { X.LEVEL_TYPE, X.TIMETRIAL_CHECK_POINT, X.CRANE_ROTATION }, d.extraInfo.Select(x => x.type));
        Assert.Equal(((ushort)2, (byte)5), (d.extraInfo[0].size, d.extraInfo[0].byteValue));
        Assert.Equal(((byte)2, 12.5f), (d.extraInfo[1].byteValue, d.extraInfo[1].singleValue));
        Assert.Equal(C, d.extraInfo[2].v);

        // a second state of a marble in one frame replaces the first; a marble beyond the count is dropped
        Assert.Equal((C, E), (d.frames[1].Ball(1).position, d.frames[1].Ball(1).rotation));
        Assert.Null(d.frames[1].Ball(0));
        Assert.Equal(T.FRAME_START, d.frames[1].events.type);
        Assert.Null(d.frames[1].events.next);

        // reading stops at the last announced frame's start: its own records are not read
        Assert.Null(d.frames[2].ballsData);
        // The last frame ends the chain, which is how a walk over the frames finds its end.
        Assert.Null(d.frames[2].next);
    }

    /// <summary>
    /// Each case is a description, the bytes and a fragment of the error that must be reported.
    /// </summary>
    public static IEnumerable<object[]> Broken()
    {
        byte[] sample = Sample(out _).ToArray();
        byte[] Header(uint frames) => new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 7 }, frames, 0f, 1, 0, 0).ToArray();
        // Puts a body after a small valid header of one segment and one marble, so only the body
        // can be at fault.
        byte[] With(uint frames, Func<RecordingBytes, RecordingBytes> body) =>
            body(new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 7 }, frames, 0f, 1, 0, 0)).ToArray();
        yield return new object[] { "empty", Array.Empty<byte>(), "header" };
        // Five bytes end right after the signature's count, which promises three segments that
        // never come.
        yield return new object[] { "header cut in the signature", sample[..5], "header" };
        // Version and signature take 11 bytes and the frame count 4, so the cut falls just before
        // the race length.
        yield return new object[] { "header cut in the totals", sample[..15], "header" };
        // Only a header follows the huge count, so it must be refused for its size.
        yield return new object[] { "more frames announced than bytes could hold", Header(1_000_000_000), "1000000000 frames" };
        // Removes the last position record (26 bytes), the frame start before it (5) and 3 bytes
        // more, which leaves the position record of marble 5 incomplete.
        yield return new object[] { "record cut short", sample[..(sample.Length - 26 - 5 - 3)], "cut short" };
        yield return new object[] { "position record cut short", With(2, r => r.Frame(0f).Ball(0, P, E))[..^6], "cut short" };
        yield return new object[] { "extra information of size 0", With(2, r => r.Frame(0f).Type(T.EXTRA_INFO).U16(0).Frame(0f)), "size 0" };
        // The size claims 9000 bytes where only 6 remain: the kind byte and a 5-byte frame start.
        yield return new object[] { "extra information longer than the bytes", With(2, r => r.Frame(0f).Type(T.EXTRA_INFO).U16(9000).B(0).Frame(0f)), "cut short" };
        // Size 2 leaves one byte after the kind, while a crane rotation needs the 12 bytes of a
        // vector.
        yield return new object[] { "extra information too short for its kind", With(2, r => r.Frame(0f).Type(T.EXTRA_INFO).U16(2).B((byte)X.CRANE_ROTATION).B(0).Frame(0f)), "too short" };
        // The two pitch records bring the body to 20 bytes, room enough for three 5-byte frame
        // starts. The announced count is therefore plausible, and the shortage shows only once the
        // records have been read.
        yield return new object[] { "fewer frames than announced", With(3, r => r.Frame(0f).Frame(0f).Type(T.SOUND_PITCH).F(1f).Type(T.SOUND_PITCH).F(1f)), "2 of 3 frames" };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_recording_is_a_failed_load_with_its_reason(string what, byte[] bytes, string reason)
    {
        Log.ToConsole = false;
        var data = RaceRecorder.Read(bytes, out string error);
        // The description serves as the failure message, so a failing run names its case.
        Assert.True(data == null, what);
        Assert.Contains(reason, error);
    }

    [ExpectsLoggedError("unable to read FrameEventType", "unknown record types are the case")]
    [Fact]
    public void A_record_type_above_22_is_logged_and_skipped_and_the_next_byte_is_read_as_a_record()
    {
        var lines = new List<string>();
        void Heard(LogLevel level, string line) => lines.Add(line);
        Log.ToConsole = false;
        // The event is static and outlives the test, so the handler is taken off again in the
        // finally block, even when an assertion fails.
        Log.LineWritten += Heard;
        try
        {
            // An unknown type has no known length, so only its own byte is skipped. After 23 the
            // reader takes 200 as another type, reports that too, and is back in step at the pitch
            // record.
            var bytes = new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 7 }, 2, 0f, 1, 0, 0)
                .Frame(0f).B(23).B(200).Type(T.SOUND_PITCH).F(2f).Frame(0f).ToArray();
            var data = RaceRecorder.Read(bytes, out string error);
            Assert.Null(error);
            Assert.Equal(2, data.frames.Length);
            Assert.Equal((T.SOUND_PITCH, 2f), (data.frames[0].events.next.type, data.frames[0].events.next.singleValue));
            Assert.Equal(new[] { "unable to read FrameEventType 23", "unable to read FrameEventType 200" },
                lines.Where(l => l.StartsWith("unable to read", StringComparison.Ordinal)));
        }
        finally { Log.LineWritten -= Heard; }
    }
}
