using System.Numerics;

namespace Rolvex.Race;

public partial class RaceRecorder
{
    /// <summary>The type byte of a record.</summary>
    public enum FrameEventType : byte
    {
        FRAME_START = 0,
        BALL_POSITION_AND_ROTATION = 1,
        BALL_VISIBILITY = 2,
        BALL_RACE_POSITION = 3,
        BALL_FINISHLINE_REACHED = 4,
        POWERUP_USAGE = 5,
        BALL_NEW_PATH_SEGMENT = 6,
        BALL_ZOOMOUT_BOX_TRIGGER = 7,
        BALL_SET_CAMERA_POSITION = 8,
        BALL_SET_CAMERA_POSITION_PRIORITY = 9,
        BALL_TUTORIAL_BOX_TRIGGER = 10,
        BALL_TANK_HOLE_TRIGGER = 11,
        BALL_REMOVE_FROM_RACE = 12,
        BALL_RESPAWN = 13,
        BALL_GET_AUDIO_SOURCE = 14,
        PLAY_SOUND = 15,
        SOUND_PITCH = 16,
        EXTRA_INFO = 17,
        SHUFFLER_PLAYBACK_TIME = 18,
        PIANO_KEY = 19,
        MASSIVE_CHECK_POINT = 20,
        PINBALL_FLIPPER = 21,
        TURBINE = 22,
    }

    /// <summary>The kind byte of an <see cref="FrameEventType.EXTRA_INFO"/> record.</summary>
    public enum ExtraInfoType : byte
    {
        LEVEL_TYPE = 0,
        TIMETRIAL_CHECK_POINT = 1,
        CRANE_ROTATION = 2,
    }

    /// <summary>A marble's state: the last one written while recording, or one frame's while playing.</summary>
    public sealed class BallData
    {
        public byte racePosition;
        public bool visible;
        public Vector3 position;
        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
        public Quaternion quaternion;
    }

    /// <summary>An extra-information record of a loaded recording.</summary>
    public sealed class ExtraInfo
    {
        public ushort size;
        public ExtraInfoType type;
        public bool boolValue;
        public byte byteValue, byteValue2;
        public uint uintValue;
        public ushort ushortValue;
        public float singleValue, singleValue2;
        public Vector3 v;
    }

    /// <summary>A loaded recording: its header, its frames as a forward list with a play cursor, and its extras.</summary>
    public sealed class RaceData
    {
        public string version = "";
        public string signature = "";
        public byte totalBalls, cameraBall, totalShufflers;
        public float totalSecsLength;
        public uint totalFrames;
        public Frame[] frames = Array.Empty<Frame>();
        public Frame currentFrame;
        public ExtraInfo[] extraInfo = Array.Empty<ExtraInfo>();

        public sealed class Frame
        {
            public int index;
            public bool played;
            public float deltaTime;
            public float timeLapsed;
            public Event events;
            /// <summary>One slot per marble; null (the whole array or a slot) where no marble changed in this frame.</summary>
            public BallData[] ballsData;
            public Frame next;
            internal Event lastEvent;

            /// <summary>The state of marble i in this frame, or null.</summary>
            public BallData Ball(int i) => ballsData != null && (uint)i < (uint)ballsData.Length ? ballsData[i] : null;
        }

        public sealed class Event
        {
            public FrameEventType type;
            public byte Index, Index2;
            public bool boolValue, boolValue2;
            public byte byteValue, byteValue2;
            public uint uintValue;
            public ushort ushortValue;
            public float singleValue, singleValue2;
            public Vector3 v;
            public Event next;
        }
    }
}
