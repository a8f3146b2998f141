/*
 * Serialises a race into a byte stream that the nested Reader can parse back. StartRecording
 * writes a header with zero totals and an opening frame, EnterFrame appends further frames holding
 * the marbles' changes since their last written state, and the Record methods add event records
 * behind the latest frame. StopRecording fills in the totals and hands the stream to memory or a
 * file. The _recording flag guards the writer, and the pause pair switches that flag while the
 * stream stays open. Field widths must match the reader's payload sizes, as most records carry no
 * length.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// Writer of race recordings: a little-endian header, then one group of records per rendered frame and a record at
/// every event that must replay. Each record operation writes only while recording, and a marble-bound record only
/// for a marble of the race's marble array. The record operations are virtual so that a test can listen to them.
/// </summary>
public partial class RaceRecorder
{
    /// <summary>Frame time of the frame written right after a tutorial box.</summary>
    public const float TUTORIAL_FRAME_TIME = 0.0166666f;

    static string _shippedFolder;
    /// <summary>
    /// An engine reset drops the override, so the folder falls back to "recs" under the content
    /// folder.
    /// </summary>
    static RaceRecorder() => EngineLoop.Resetting += () => _shippedFolder = null;

    /// <summary>Where a stop-and-save without a file name writes "t{level}_{race}.bytes": the shipped recordings' folder, unless authoring points it elsewhere.</summary>
    public static string ShippedFolder
    {
        get => _shippedFolder ?? Path.Combine(AppPaths.ContentDir, "recs");
        set => _shippedFolder = value;
    }

    /// <summary>The file name of the shipped recording of a level's race.</summary>
    public static string ShippedFileName(int level, int race) => string.Format(CultureInfo.InvariantCulture, "t{0}_{1}.bytes", level, race);

    /// <summary>The finished recording kept in memory for upload.</summary>
    public byte[] bytes = Array.Empty<byte>();
    /// <summary>
    /// Signature written into the header of the latest recording that was started.
    /// </summary>
    public string track_signature;
    public bool uploading;
    bool _recording;
    /// <summary>The last state written for each tracked marble.</summary>
    public Dictionary<Ball, BallData> balls = new();
    /// <summary>
    /// The stream and writer are created by StartRecording and released by StopRecording, so they
    /// may be used only while a recording is open.
    /// </summary>
    MemoryStream _memoryStream;
    BinaryWriter _writer;
    float _totalRaceLength;
    uint _totalFrames;
    /// <summary>
    /// Kept from the header because its length varies with them; StopRecording needs both to find
    /// the totals.
    /// </summary>
    int _versionCount, _signatureCount;
    byte _cameraBall;
    /// <summary>
    /// Collected once at the start. An obstacle's position in this list is its index in the
    /// records, so the order must not change during a recording.
    /// </summary>
    List<IShuffler> _shufflers = new();
    bool _paused;
    /// <summary>
    /// Taken at the start and kept, so one recording either carries obstacle and rank records
    /// throughout or not at all.
    /// </summary>
    bool _massive;

    public bool recording => _recording;
    /// <summary>Frames and seconds written since the recording started.</summary>
    public uint totalFrames => _totalFrames;
    public float totalRaceLength => _totalRaceLength;
    public bool isRecording => _recording;

    /// <summary>
    /// Writes the header and the first frame; refused (logged) for a track the format cannot carry. A tutorial race
    /// is not recorded while it is played, only when <paramref name="tutorialToo"/> (its shipped recording is made).
    /// </summary>
    public void StartRecording(bool tutorialToo = false)
    {
        var state = RaceState.instance;
        var level = state?.current_level;
        if (level != null && level.type == Track.LevelType.TUTORIAL && !tutorialToo) return;
        string signature = LevelsManager.instance?.track_signature ?? "";
        var shufflers = TrackObstacles.Collect(level?.GameObject, out int obstacles);
        // Checked before any field changes, so a refused start leaves the earlier recording and
        // its bytes as they were. It also ensures that the number parsing below cannot throw.
        string refusal = CheckHeader(GameSettings.APP_VERSION, signature, obstacles);
        if (refusal != null) { Log.Error("The race cannot be recorded: " + refusal); return; }

        uploading = false;
        _paused = false;
        _massive = state != null && state.isMassive;
        balls = new Dictionary<Ball, BallData>();
        // Marbles falling at this moment are the ones EnterFrame tracks. One that joins later gets
        // no position records, though its events can still be written if it is in the marble
        // array.
        if (state != null)
            foreach (var b in state.balls_fallingdown) balls[b] = new BallData();

        _memoryStream = new MemoryStream();
        _writer = new BinaryWriter(_memoryStream);
        var versionParts = GameSettings.APP_VERSION.Split('.');
        _versionCount = versionParts.Length;
        _writer.Write((byte)_versionCount);
        foreach (var p in versionParts) _writer.Write(byte.Parse(p, CultureInfo.InvariantCulture));
        track_signature = signature;
        var tokens = signature.Split('.');
        _signatureCount = tokens.Length;
        _writer.Write((byte)_signatureCount);
        foreach (var t in tokens) _writer.Write(ushort.Parse(t, CultureInfo.InvariantCulture));
        _totalFrames = 0;
        _totalRaceLength = 0f;
        // Placeholders of four bytes each, overwritten by StopRecording once the totals are known.
        _writer.Write(_totalFrames);
        _writer.Write(_totalRaceLength);
        _writer.Write((byte)(state?.balls.Length ?? 0));
        _cameraBall = state?.getSelectedBallArrayPosition() ?? 0;
        _writer.Write(_cameraBall);
        _shufflers = shufflers;
        _writer.Write((byte)_shufflers.Count);

        // Must be set before EnterFrame, which otherwise returns at once. This opening frame takes
        // 0 seconds but counts as one, and gives the starting state of each tracked marble where
        // it differs from an empty BallData.
        _recording = true;
        EnterFrame(0f);
        Log.Info("<color=#FF660>Start recording race.</color>");
    }

    /// <summary>Why a header cannot be written (null when it can): version parts 0 to 255, signature tokens 0 to 65535, at most 255 obstacles.</summary>
    public static string CheckHeader(string version, string signature, int obstacles)
    {
        // Part counts and version parts are stored in one byte and signature tokens in two, hence
        // the limits. "1.20.3" passes; "1.300" fails on its range and "1..2" on its empty part.
        var parts = (version ?? "").Split('.');
        if (parts.Length > byte.MaxValue || !Array.TrueForAll(parts, p => IsPlainNumber(p, byte.MaxValue)))
            return $"the app version '{version}' is not dot-separated numbers from 0 to 255";
        var tokens = (signature ?? "").Split('.');
        if (tokens.Length > byte.MaxValue || !Array.TrueForAll(tokens, t => IsPlainNumber(t, ushort.MaxValue)))
            return $"the level signature '{signature}' is not dot-separated numbers from 0 to 65535";
        if (obstacles > TrackObstacles.MAX_OBSTACLES)
            return $"the track carries {obstacles} moving obstacles, at most {TrackObstacles.MAX_OBSTACLES} can be recorded";
        return null;
    }

    static bool IsPlainNumber(string s, int max)
    {
        // Five digits are enough for 65535 and keep int.Parse from overflowing; the digit test
        // also rules out signs and spaces.
        if (s.Length == 0 || s.Length > 5) return false;
        foreach (char c in s) if (c < '0' || c > '9') return false;
        return int.Parse(s, CultureInfo.InvariantCulture) <= max;
    }

    /// <summary>One frame: its start, in massive races the obstacles' positions, then every tracked marble's changes.</summary>
    public void EnterFrame(float deltaTime)
    {
        // Frames passed in while paused or stopped are dropped and do not count in the totals.
        if (!_recording) return;
        _writer.Write((byte)FrameEventType.FRAME_START);
        _writer.Write(deltaTime);
        _totalFrames++;
        _totalRaceLength += deltaTime;

        // The playback position comes first, then the obstacle's own records, all within the frame
        // just opened.
        if (_massive)
            for (int i = 0; i < _shufflers.Count; i++)
            {
                _writer.Write((byte)FrameEventType.SHUFFLER_PLAYBACK_TIME);
                _writer.Write((byte)i);
                _writer.Write(_shufflers[i].GetCurrentRecordingPosition());
                WriteObstacleExtras(i, _shufflers[i]);
            }

        var state = RaceState.instance;
        if (state == null) return;
        var array = state.balls;
        for (int i = 0; i < array.Length; i++)
        {
            var ball = array[i];
            // Marbles that were not falling at the start have no entry and are passed over.
            if (ball == null || !balls.TryGetValue(ball, out var last)) continue;
            bool visible = ball.visible;
            if (visible != last.visible)
            {
                last.visible = visible;
                Begin(FrameEventType.BALL_VISIBILITY, i).Write(visible);
            }
            var position = ball.Transform.Position;
            var euler = ball.Transform.EulerAngles;
            // The comparison is with the last written state, not the previous frame, so a slow
            // drift adds up until it passes the tolerance and is written. A change in either value
            // writes both, since the record has a fixed 25-byte payload.
            if (!MathUtil.Approximately(position, last.position) || !MathUtil.Approximately(euler, last.rotation))
            {
                last.position = position;
                last.rotation = euler;
                var w = Begin(FrameEventType.BALL_POSITION_AND_ROTATION, i);
                Write(w, position);
                Write(w, euler);
            }
            if (_massive)
            {
                // Ranks count from 0 here. Before the race runs, or for a marble missing from the
                // ranking (-1), the rank is 0, which equals the initial state and so writes
                // nothing at first.
                int rank = state.raceRunning ? Math.Max(0, state.positionsManager.getRankByIndex(ball.index)) : 0;
                if (rank != last.racePosition)
                {
                    last.racePosition = (byte)Math.Min(rank, byte.MaxValue);
                    Begin(FrameEventType.BALL_RACE_POSITION, i).Write(last.racePosition);
                }
            }
        }
    }

    /// <summary>The records of their own that the piano, the pinball piece and the turbine write after their position.</summary>
    void WriteObstacleExtras(int i, IShuffler shuffler)
    {
        switch (shuffler)
        {
            case Shuffler06 piano:
                // The key number is one byte, so keys beyond index 255 are left out. Only keys
                // that report an update are written, unlike the flippers and the turbine, which
                // write in each massive-race frame.
                for (int k = 0; k < piano.keys.Length && k <= byte.MaxValue; k++)
                {
                    var key = piano.KeyAt(k);
                    if (key == null || !key.ProcessUpdated()) continue;
                    _writer.Write((byte)FrameEventType.PIANO_KEY);
                    _writer.Write((byte)i);
                    _writer.Write((byte)k);
                    _writer.Write(key.pressed);
                }
                break;
            case ShufflerPinballFlipper pinball:
                for (int f = 0; f < pinball.flippers.Length && f <= byte.MaxValue; f++)
                {
                    _writer.Write((byte)FrameEventType.PINBALL_FLIPPER);
                    _writer.Write((byte)i);
                    _writer.Write((byte)f);
                    _writer.Write(pinball.FlipperTime(f));
                }
                break;
            case Shuffler05 turbine:
                _writer.Write((byte)FrameEventType.TURBINE);
                _writer.Write((byte)i);
                _writer.Write(turbine.GetTurbineRotation());
                _writer.Write(turbine.GetBladesRotation());
                break;
        }
    }

    /// <summary>Patches the totals into the header and keeps the stream in memory, or saves it to a file.</summary>
    public void StopRecording(bool saveToFile, string fname = null)
    {
        // Pausing clears the flag too, so a paused recording must be resumed before it can be
        // stopped here.
        if (!_recording) return;
        _writer.Flush();
        // The totals follow two count bytes, one byte per version part and two per signature
        // token. For version "1.2.3" and signature "10.20" that is 3 + 2 * 2 + 2 = 9.
        _memoryStream.Position = _versionCount + 2 * _signatureCount + 2;
        _writer.Write(_totalFrames);
        _writer.Write(_totalRaceLength);
        _writer.Flush();
        // CopyTo starts at the current position, which the patch left in the middle of the header;
        // ToArray ignores it.
        _memoryStream.Position = 0;
        if (saveToFile)
        {
            // A given name goes to the data folder; without one the active level and race choose
            // the shipped file.
            string path = string.IsNullOrEmpty(fname)
                ? Path.Combine(ShippedFolder, ShippedFileName(Economy.Progression.ActiveLevel, Economy.Progression.RaceIndex))
                : AppPaths.DataFile(fname + ".bytes");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Delete(path);
                using var file = File.Create(path);
                _memoryStream.CopyTo(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A failed save is only logged: the stream is still released below, and bytes
                // keeps its earlier content.
                Log.Error($"The recording couldn't be saved to {path}: {e.Message}");
            }
        }
        else bytes = _memoryStream.ToArray();
        _writer.Dispose();
        _writer = null;
        _memoryStream = null;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "<color=#FF660>Stopped recording. Total frames: {0}, length: {1} segs.</color>", _totalFrames, _totalRaceLength));
        _recording = false;
    }

    /// <summary>
    /// Remembers whether recording was on, so resuming after a pause outside a recording starts
    /// nothing. Pauses do not nest: pair each with one resume, because the flag holds just the
    /// state at the latest pause.
    /// </summary>
    public void pauseRecording() { _paused = _recording; _recording = false; }
    public void resumeFromPaused() { _recording = _paused; _paused = false; }

    public void ResetUploading()
    {
        uploading = false;
        bytes = Array.Empty<byte>();
    }

    /// <summary>Starts a marble-bound record: null when not recording or the marble is not in the race's marble array.</summary>
    BinaryWriter Begin(FrameEventType type, Ball ball)
    {
        // The index is looked up in the current marble array, because the reader addresses marbles
        // by slot. Callers use the null result to skip the payload.
        if (!_recording || ball == null) return null;
        var state = RaceState.instance;
        int i = state != null ? Array.IndexOf(state.balls, ball) : -1;
        return i < 0 ? null : Begin(type, i);
    }

    /// <summary>
    /// Has no check of its own: the caller must already know that recording is on and that the
    /// index is valid.
    /// </summary>
    BinaryWriter Begin(FrameEventType type, int index)
    {
        _writer.Write((byte)type);
        _writer.Write((byte)index);
        return _writer;
    }

    BinaryWriter Begin(FrameEventType type)
    {
        if (!_recording) return null;
        _writer.Write((byte)type);
        return _writer;
    }

    static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    public virtual void RecordPowerup(Ball ball, PowerupType type) => Begin(FrameEventType.POWERUP_USAGE, ball)?.Write((byte)type);
    /// <summary>
    /// Type and marble index are the whole record here, so nothing is written after Begin.
    /// </summary>
    public virtual void RecordFinishlineReached(Ball ball) => Begin(FrameEventType.BALL_FINISHLINE_REACHED, ball);
    public virtual void RecordPathSegment(Ball ball, PathSegment pathSegment)
    {
        // The null test comes before Begin, which already writes two bytes; a record without its
        // payload would make the reader misread what follows. The reader takes four bytes for the
        // segment index.
        if (pathSegment != null) Begin(FrameEventType.BALL_NEW_PATH_SEGMENT, ball)?.Write(pathSegment.index);
    }
    public virtual void RecordZoomOut(Ball ball, Vector3 v)
    {
        var w = Begin(FrameEventType.BALL_ZOOMOUT_BOX_TRIGGER, ball);
        if (w != null) Write(w, v);
    }
    public virtual void RecordSetCameraPositionFromBall(Ball ball, Vector3 v)
    {
        var w = Begin(FrameEventType.BALL_SET_CAMERA_POSITION, ball);
        if (w != null) Write(w, v);
    }
    public virtual void RecordSetCameraPositionPriority(Ball ball, Vector3 v, bool reset, bool locked)
    {
        var w = Begin(FrameEventType.BALL_SET_CAMERA_POSITION_PRIORITY, ball);
        if (w == null) return;
        Write(w, v);
        // The two flags complete the 15-byte payload: 1 for the marble, 12 for the vector and 1
        // for each flag, in this order.
        w.Write(reset);
        w.Write(locked);
    }
    /// <summary>The tutorial box, then at once a whole new frame.</summary>
    public virtual void RecordTutorial(Ball ball, uint index)
    {
        var w = Begin(FrameEventType.BALL_TUTORIAL_BOX_TRIGGER, ball);
        if (w == null) return;
        w.Write(index);
        // The extra frame adds to the frame and time totals, and events recorded afterwards belong
        // to it rather than to the frame with the box.
        EnterFrame(TUTORIAL_FRAME_TIME);
    }
    public virtual void RecordTankHoleTrigger(Ball ball) => Begin(FrameEventType.BALL_TANK_HOLE_TRIGGER, ball);
    public virtual void RecordRemoveFromRace(Ball ball) => Begin(FrameEventType.BALL_REMOVE_FROM_RACE, ball);
    public virtual void RecordRespawn(Ball ball) => Begin(FrameEventType.BALL_RESPAWN, ball);
    public virtual void RecordGetAudioSource(Ball ball) => Begin(FrameEventType.BALL_GET_AUDIO_SOURCE, ball);
    public virtual void RecordPlaySound(ushort soundId, float volume)
    {
        var w = Begin(FrameEventType.PLAY_SOUND);
        if (w == null) return;
        w.Write(soundId);
        w.Write(volume);
    }
    public virtual void RecordSoundPitch(float pitch) => Begin(FrameEventType.SOUND_PITCH)?.Write(pitch);

    /// <summary>
    /// Extra records state their size. The number passed to BeginExtra must equal the bytes written
    /// after it, here the single type byte.
    /// </summary>
    public virtual void RecordExtraLevelType(Track.LevelType type) => BeginExtra(ExtraInfoType.LEVEL_TYPE, 1)?.Write((byte)type);
    public virtual void RecordExtraTimeTrialCheckPoint(byte index, float time)
    {
        var w = BeginExtra(ExtraInfoType.TIMETRIAL_CHECK_POINT, 5);
        if (w == null) return;
        w.Write(index);
        w.Write(time);
    }
    public virtual void RecordExtraCraneRotation(Vector3 euler)
    {
        var w = BeginExtra(ExtraInfoType.CRANE_ROTATION, 12);
        if (w != null) Write(w, euler);
    }
    /// <summary>
    /// Unlike the other extras this is a record type of its own without a size field; its payload
    /// is 1 + 1 + 4 + 4 = 10 bytes.
    /// </summary>
    public virtual void RecordExtraMassiveCheckPoint(byte first, byte second, float time, float distance)
    {
        var w = Begin(FrameEventType.MASSIVE_CHECK_POINT);
        if (w == null) return;
        w.Write(first);
        w.Write(second);
        w.Write(time);
        w.Write(distance);
    }

    BinaryWriter BeginExtra(ExtraInfoType kind, int dataBytes)
    {
        var w = Begin(FrameEventType.EXTRA_INFO);
        if (w == null) return null;
        // The size counts the kind byte as well as the data, so a time-trial check point stores 1
        // + 5 = 6. The reader uses it to skip a kind it does not know.
        w.Write((ushort)(1 + dataBytes));
        w.Write((byte)kind);
        return w;
    }
}
