using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Rolvex.Engine;

using Frame = Rolvex.Race.RaceRecorder.RaceData.Frame;
using Event = Rolvex.Race.RaceRecorder.RaceData.Event;

namespace Rolvex.Race;

public partial class RaceRecorder
{
    /// <summary>Bytes of a <see cref="FrameEventType.FRAME_START"/> record: the least any announced frame costs.</summary>
    public const int FRAME_START_BYTES = 5;

    /// <summary>
    /// Reads a recording from untrusted bytes into a <see cref="RaceData"/>, one record at a time. A count decides an
    /// allocation only once it fits in the bytes that remain; a cut record, an empty or short extra-information record
    /// ends reading as failed; an unknown record type is logged and skipped (one byte). Nothing here throws on bad input.
    /// </summary>
    public sealed class Reader
    {
        readonly byte[] _bytes;
        int _pos;
        Frame _current;
        readonly List<ExtraInfo> _extras;

        public RaceData data { get; private set; }
        /// <summary>Frames created so far.</summary>
        public int framesCreated { get; private set; }
        /// <summary>Why reading failed; null while it has not.</summary>
        public string error { get; private set; }
        /// <summary>Reading is over: failed, at the end of the bytes, or at the last announced frame.</summary>
        public bool done => error != null || data == null || _pos >= _bytes.Length || framesCreated >= data.totalFrames;
        /// <summary>Every announced frame was created, and nothing failed.</summary>
        public bool complete => error == null && data != null && framesCreated == data.totalFrames;

        /// <summary>Reads the header; <paramref name="extras"/> collects the extra-information records.</summary>
        public Reader(byte[] bytes, List<ExtraInfo> extras = null)
        {
            _bytes = bytes ?? Array.Empty<byte>();
            _extras = extras ?? new List<ExtraInfo>();
            ReadHeader();
        }

        int Left => _bytes.Length - _pos;

        void ReadHeader()
        {
            var d = new RaceData();
            if (!TryJoin(1, out d.version) || !TryJoin(2, out d.signature)) { Fail("the header is cut short"); return; }
            if (Left < 11) { Fail("the header is cut short"); return; }
            d.totalFrames = BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(_pos));
            d.totalSecsLength = BinaryPrimitives.ReadSingleLittleEndian(_bytes.AsSpan(_pos + 4));
            d.totalBalls = _bytes[_pos + 8];
            d.cameraBall = _bytes[_pos + 9];
            d.totalShufflers = _bytes[_pos + 10];
            _pos += 11;
            if (d.totalFrames > (uint)(Left / FRAME_START_BYTES))
            {
                Fail(string.Format(CultureInfo.InvariantCulture, "{0} frames are announced but only {1} bytes follow", d.totalFrames, Left));
                return;
            }
            d.frames = new Frame[d.totalFrames];
            data = d;
        }

        /// <summary>A count byte and that many parts of <paramref name="width"/> bytes, joined as decimal text with ".".</summary>
        bool TryJoin(int width, out string text)
        {
            text = "";
            if (Left < 1) return false;
            int n = _bytes[_pos++];
            if (Left < n * width) return false;
            var parts = new string[n];
            for (int i = 0; i < n; i++, _pos += width)
            {
                int v = width == 1 ? _bytes[_pos] : BinaryPrimitives.ReadUInt16LittleEndian(_bytes.AsSpan(_pos));
                parts[i] = v.ToString(CultureInfo.InvariantCulture);
            }
            text = string.Join(".", parts);
            return true;
        }

        void Fail(string why) => error ??= why;

        /// <summary>Reads the next record; false once reading is over.</summary>
        public bool ReadRecord()
        {
            if (done) return false;
            int start = _pos;
            var type = (FrameEventType)_bytes[_pos++];
            int payload = PayloadSize(type);
            if (payload < 0)
            {
                // a type this reader does not know carries no payload it could skip: reading goes on with the next byte
                Log.Error(string.Format(CultureInfo.InvariantCulture, "unable to read FrameEventType {0}", (int)type));
                return !done;
            }
            if (Left < payload)
            {
                Fail(string.Format(CultureInfo.InvariantCulture, "record {0} at byte {1} is cut short", type, start));
                return false;
            }
            var p = _bytes.AsSpan(_pos, payload);
            _pos += payload;
            switch (type)
            {
                case FrameEventType.FRAME_START: NewFrame(F(p, 0)); break;
                case FrameEventType.BALL_POSITION_AND_ROTATION: BallState(p); break;
                case FrameEventType.EXTRA_INFO: return Extra(p, start);
                default: Append(type, p); break;
            }
            return !done;
        }

        /// <summary>Payload bytes after the type byte (for extra information: its size field only), or −1 for an unknown type.</summary>
        static int PayloadSize(FrameEventType type) => type switch
        {
            FrameEventType.FRAME_START => 4,
            FrameEventType.BALL_POSITION_AND_ROTATION => 25,
            FrameEventType.BALL_VISIBILITY or FrameEventType.BALL_RACE_POSITION or FrameEventType.POWERUP_USAGE => 2,
            FrameEventType.BALL_FINISHLINE_REACHED or FrameEventType.BALL_TANK_HOLE_TRIGGER or FrameEventType.BALL_REMOVE_FROM_RACE
                or FrameEventType.BALL_RESPAWN or FrameEventType.BALL_GET_AUDIO_SOURCE => 1,
            FrameEventType.BALL_NEW_PATH_SEGMENT or FrameEventType.BALL_TUTORIAL_BOX_TRIGGER => 5,
            FrameEventType.BALL_ZOOMOUT_BOX_TRIGGER or FrameEventType.BALL_SET_CAMERA_POSITION => 13,
            FrameEventType.BALL_SET_CAMERA_POSITION_PRIORITY => 15,
            FrameEventType.PLAY_SOUND => 6,
            FrameEventType.SOUND_PITCH => 4,
            FrameEventType.EXTRA_INFO => 2,
            FrameEventType.SHUFFLER_PLAYBACK_TIME => 5,
            FrameEventType.PIANO_KEY => 3,
            FrameEventType.MASSIVE_CHECK_POINT => 10,
            FrameEventType.PINBALL_FLIPPER => 6,
            FrameEventType.TURBINE => 9,
            _ => -1,
        };

        static float F(ReadOnlySpan<byte> p, int at) => BinaryPrimitives.ReadSingleLittleEndian(p.Slice(at));
        static Vector3 V(ReadOnlySpan<byte> p, int at) => new(F(p, at), F(p, at + 4), F(p, at + 8));

        void NewFrame(float deltaTime)
        {
            var previous = _current;
            var f = new Frame
            {
                index = framesCreated,
                deltaTime = deltaTime,
                timeLapsed = (previous?.timeLapsed ?? 0f) + deltaTime,
                events = new Event { type = FrameEventType.FRAME_START },
            };
            f.lastEvent = f.events;
            if (previous != null) previous.next = f;
            data.frames[framesCreated++] = f;
            _current = f;
        }

        void BallState(ReadOnlySpan<byte> p)
        {
            int marble = p[0];
            if (_current == null || marble >= data.totalBalls) return;
            var euler = V(p, 13);
            _current.ballsData ??= new BallData[data.totalBalls];
            _current.ballsData[marble] = new BallData { position = V(p, 1), rotation = euler, quaternion = MathUtil.Euler(euler) };
        }

        bool Extra(ReadOnlySpan<byte> p, int start)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(p);
            if (size == 0) { Fail(string.Format(CultureInfo.InvariantCulture, "extra information at byte {0} has size 0", start)); return false; }
            if (Left < size) { Fail(string.Format(CultureInfo.InvariantCulture, "extra information at byte {0} is cut short", start)); return false; }
            var body = _bytes.AsSpan(_pos, size);
            _pos += size;
            var kind = (ExtraInfoType)body[0];
            int need = kind switch { ExtraInfoType.LEVEL_TYPE => 1, ExtraInfoType.TIMETRIAL_CHECK_POINT => 5, ExtraInfoType.CRANE_ROTATION => 12, _ => -1 };
            if (need < 0) return !done; // a kind this reader does not know: skipped whole
            if (size - 1 < need)
            {
                Fail(string.Format(CultureInfo.InvariantCulture, "extra information {0} at byte {1} is too short", kind, start));
                return false;
            }
            var x = new ExtraInfo { size = (ushort)size, type = kind };
            switch (kind)
            {
                case ExtraInfoType.LEVEL_TYPE: x.byteValue = body[1]; break;
                case ExtraInfoType.TIMETRIAL_CHECK_POINT: x.byteValue = body[1]; x.singleValue = F(body, 2); break;
                case ExtraInfoType.CRANE_ROTATION: x.v = V(body, 1); break;
            }
            _extras.Add(x);
            return !done;
        }

        void Append(FrameEventType type, ReadOnlySpan<byte> p)
        {
            if (_current == null) return;
            var e = new Event { type = type };
            switch (type)
            {
                case FrameEventType.BALL_VISIBILITY: e.Index = p[0]; e.boolValue = p[1] != 0; break;
                case FrameEventType.PIANO_KEY: e.Index = p[0]; e.Index2 = p[1]; e.boolValue = p[2] != 0; break;
                case FrameEventType.BALL_RACE_POSITION:
                case FrameEventType.POWERUP_USAGE: e.Index = p[0]; e.byteValue = p[1]; break;
                case FrameEventType.BALL_NEW_PATH_SEGMENT:
                case FrameEventType.BALL_TUTORIAL_BOX_TRIGGER: e.Index = p[0]; e.uintValue = BinaryPrimitives.ReadUInt32LittleEndian(p.Slice(1)); break;
                case FrameEventType.BALL_ZOOMOUT_BOX_TRIGGER:
                case FrameEventType.BALL_SET_CAMERA_POSITION: e.Index = p[0]; e.v = V(p, 1); break;
                case FrameEventType.BALL_SET_CAMERA_POSITION_PRIORITY: e.Index = p[0]; e.v = V(p, 1); e.boolValue = p[13] != 0; e.boolValue2 = p[14] != 0; break;
                case FrameEventType.PLAY_SOUND: e.ushortValue = BinaryPrimitives.ReadUInt16LittleEndian(p); e.singleValue = F(p, 2); break;
                case FrameEventType.SOUND_PITCH: e.singleValue = F(p, 0); break;
                case FrameEventType.SHUFFLER_PLAYBACK_TIME: e.Index = p[0]; e.singleValue = F(p, 1); break;
                case FrameEventType.MASSIVE_CHECK_POINT: e.byteValue = p[0]; e.byteValue2 = p[1]; e.singleValue = F(p, 2); e.singleValue2 = F(p, 6); break;
                case FrameEventType.PINBALL_FLIPPER: e.Index = p[0]; e.Index2 = p[1]; e.singleValue = F(p, 2); break;
                case FrameEventType.TURBINE: e.Index = p[0]; e.singleValue = F(p, 1); e.singleValue2 = F(p, 5); break;
                default: e.Index = p[0]; break; // the marble-only records
            }
            _current.lastEvent.next = e;
            _current.lastEvent = e;
        }

        /// <summary>Ends reading: the extras and the play cursor go into the data.</summary>
        public RaceData Finish()
        {
            if (data == null) return null;
            data.extraInfo = _extras.ToArray();
            data.currentFrame = data.frames.Length > 0 ? data.frames[0] : null;
            return data;
        }
    }

    /// <summary>Reads a whole recording at once: the data when every announced frame was read, else null with the reason.</summary>
    public static RaceData Read(byte[] bytes, out string error)
    {
        var reader = new Reader(bytes);
        while (reader.ReadRecord()) { }
        error = reader.complete ? null : reader.error ?? string.Format(CultureInfo.InvariantCulture,
            "{0} of {1} frames were read", reader.framesCreated, reader.data?.totalFrames ?? 0);
        return reader.complete ? reader.Finish() : null;
    }
}
