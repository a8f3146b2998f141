/*
 * Builds small recordings record by record, loads them and plays them with EnterFrame, one call
 * per game frame. Ship writes a recording into a temporary content folder, while the massive and
 * time trial levels take theirs from SimulationControl.payload. The order is the same throughout:
 * the constructor prepares the static world, Race makes the marbles, the load reads the bytes, and
 * PlayRecording decides whether playback starts. What happened is read from the marbles' bodies,
 * the pressed power-ups, the collected error lines and the audio recorder.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Xunit;
using T = Rolvex.Race.RaceRecorder.FrameEventType;
using Rolvex.Tests.Support;

namespace Rolvex.Tests.Race;

/// <summary>Loading a recording from its sources and playing it on marbles without physics.</summary>
public sealed class PlaybackTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so the head times add up without rounding and can
    /// be compared without a tolerance.
    /// </summary>
    const float Dt = 0.125f;
    readonly string previousContent = AppPaths.ContentDir;
    readonly string content = TestEngine.NewTempDir("rolvex-playback");
    readonly List<string> errors = new();
    readonly List<(Ball, PowerupType)> powerups = new();
    RaceState state;
    Ball[] m;

    public PlaybackTests()
    {
        RaceTestWorld.Init();
        Rolvex.Tests.Fx.SoundTestWorld.MakeManager(); // with the shipped clips, before the content folder moves
        Directory.CreateDirectory(Path.Combine(content, "recs"));
        AppPaths.ContentDir = content;
        Log.LineWritten += KeepError;
        LevelsManager.ResetInstance();
        // The signature goes onto the fresh instance, so the reset has to come first. It matches
        // the default of Recording, which is why that one is accepted.
        LevelsManager.instance.tracks_signatures = new[] { "5.6" };
        // Level 1 and race 0 go with the name t1_0.bytes that Ship writes.
        Economy.Progression.ActiveLevel = 1;
        Economy.Progression.RaceIndex = 0;
        // the player's replayed power-up presses its race-screen button
        var speed = PowerUpButton.Create(Ui.Canvas(RaceHud.CANVAS_NAME), "PowerUp0", 150f, PowerupType.SPEED, raceButton: false);
        // The selected marble is looked up at the press, because Race makes the state only after
        // this constructor.
        speed.btn.onClick += () => powerups.Add((RaceState.instance.selectedBall, speed.powerType));
        new GameObject("AssetsManager").AddComponent<Rolvex.Core.AssetsManager>().powerupButtons = new[] { speed };
    }

    void KeepError(LogLevel level, string line)
    {
        if (level == LogLevel.Error) errors.Add(line);
    }

    public void Dispose()
    {
        Log.LineWritten -= KeepError;
        // The shared content path is put back before the temporary folder it points to is deleted.
        AppPaths.ContentDir = previousContent;
        Directory.Delete(content, true);
    }

    /// <summary>
    /// Must run before a recording is played, since playback moves the marbles of the current race.
    /// Marble i gets index i, the number by which the records name it.
    /// </summary>
    void Race(Track.LevelType type, int marbles = 2)
    {
        m = Enumerable.Range(0, marbles).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        state = RaceTestWorld.MakeRace(type, m);
        state.raceRunning = true;
        state.raceFinished = false;
    }

    /// <summary>Marble 0 at x = 0, 1, 2, 3 in four frames of 0.125 s; marble 1 moves only in the first and last; a power-up in frame 1.</summary>
    internal static byte[] Recording(string signature = "5.6", uint frames = 5) =>
        new RecordingBytes().Header(new byte[] { 1 }, signature.Split('.').Select(ushort.Parse).ToArray(), frames, 0.5f, 2, 1, 0)
            .Frame(0f).Ball(0, Vector3.Zero, Vector3.Zero).Ball(1, new Vector3(0, 5, 0), Vector3.Zero)
            .Frame(Dt).Ball(0, Vector3.UnitX, Vector3.Zero).Type(T.POWERUP_USAGE).B(0).B((byte)PowerupType.SPEED)
            .Type(T.BALL_RESPAWN).B(7)
            .Frame(Dt).Ball(0, 2 * Vector3.UnitX, Vector3.Zero)
            .Frame(Dt).Ball(0, 3 * Vector3.UnitX, Vector3.Zero).Ball(1, new Vector3(0, 6, 0), new Vector3(0, 90, 0))
            .Frame(Dt).ToArray();

    void Ship(byte[] bytes) => File.WriteAllBytes(Path.Combine(content, "recs", "t1_0.bytes"), bytes);

    [Fact]
    public void Playback_at_half_speed_interpolates_fires_each_frame_once_and_hands_over_to_the_physics_at_the_end()
    {
        Race(Track.LevelType.ELIMINATION);
        Ship(Recording());
        // Null means that the callback has not come, which a plain false would hide.
        bool? loaded = null;
        var routine = SimulationControl.LoadRecording(ok => loaded = ok);
        // The routine loads only while it is being stepped, so it is run to its end here.
        while (routine.MoveNext()) { }
        Assert.True(loaded);
        // The camera's marble comes from the recording's header, where it follows the number of
        // marbles.
        Assert.Equal(1, SimulationControl.cameraBallIndex);

        SimulationControl.timeScale = 0.5f;
        SimulationControl.PlayRecording();
        Assert.True(SimulationControl.playback);
        Assert.False(SimulationControl.autoSimulation);
        // Starting the playback already applies the first frame, before any EnterFrame.
        Assert.Equal(new Vector3(0, 5, 0), m[1].Body().Position);

        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            SimulationControl.EnterFrame(Dt);
            xs.Add(m[0].Body().Position.X);
        }
        // the head moves half a frame time per frame
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f }, xs);
        // marble 1 has no state in frames 1 and 2: it stays until the cursor reaches frame 3, then snaps
        Assert.Equal(new Vector3(0, 5, 0), m[1].Body().Position);
        // At half speed the head needs two steps from frame 1 to frame 2, yet the power-up of
        // frame 1 is pressed once.
        Assert.Single(powerups);
        Assert.Equal((m[0], PowerupType.SPEED), powerups[0]);

        // Ten steps of 0.0625 s bring the head to 0.625 s, past the last frame at 0.5 s, so
        // playback ends and the physics takes over.
        for (int i = 0; i < 4; i++) SimulationControl.EnterFrame(Dt);
        Assert.Equal(new Vector3(0, 6, 0), m[1].Body().Position);
        Assert.Single(powerups);
        Assert.False(SimulationControl.playback);
        Assert.True(SimulationControl.autoSimulation);
    }

    [Fact]
    public void Finishes_played_back_in_one_fast_frame_keep_the_times_of_their_own_frames()
    {
        // Two of the four marbles stay on the track, so neither finish is that of the last marble,
        // which would be eliminated instead.
        Race(Track.LevelType.ELIMINATION, marbles: 4);
        var clock = new GameObject("Clock").AddComponent<TimeManager>();
        Ship(new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5, 6 }, 5, 0.5f, 4, 0, 0)
            .Frame(0f).Ball(0, Vector3.Zero, Vector3.Zero).Ball(1, Vector3.Zero, Vector3.Zero)
            .Frame(Dt).Type(T.BALL_FINISHLINE_REACHED).B(0)
            .Frame(Dt).Type(T.BALL_FINISHLINE_REACHED).B(1)
            .Frame(Dt)
            .Frame(Dt).ToArray());
        Assert.True(SimulationControl.LoadRecordingNow());
        SimulationControl.timeScale = 3.5f;
        SimulationControl.PlayRecording();
        // the race clock is not the recording's: it stands still while a massive race's first finisher holds the race
        clock.raceTime = 10f;
        SimulationControl.EnterFrame(Dt);   // the head passes frames 1 and 2 at once, to 3.5 Dt
        Assert.Equal((true, true), (m[0].reachedFinishLine, m[1].reachedFinishLine));
        // The times are those of the frames, 0.125 and 0.25 s, not the head's 0.4375 s or the
        // clock's 10 s.
        Assert.Equal((Dt, 2f * Dt), (m[0].raceFinishTime, m[1].raceFinishTime));
    }

    [Fact]
    public void A_fast_play_head_leaves_no_marble_behind_its_last_state()
    {
        Race(Track.LevelType.ELIMINATION);
        Ship(new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5, 6 }, 4, 0.375f, 2, 0, 0)
            .Frame(0f).Ball(0, Vector3.Zero, Vector3.Zero)
            .Frame(Dt).Ball(0, Vector3.UnitX, Vector3.Zero)
            .Frame(Dt)
            .Frame(Dt).ToArray());
        Assert.True(SimulationControl.LoadRecordingNow());
        // One step moves the head by 0.375 s to the last frame. Interpolation alone would miss the
        // state in frame 1, as no later frame has one to pair it with, and the marble would stay
        // at x = 0.
        SimulationControl.timeScale = 3f;
        SimulationControl.PlayRecording();
        SimulationControl.EnterFrame(Dt);   // the head passes frame 1, whose successor has no state of marble 0
        Assert.Equal(Vector3.UnitX, m[0].Body().Position);
    }

    [Fact]
    public void A_long_recording_loads_4096_records_per_step_of_its_routine_and_calls_back_once()
    {
        Race(Track.LevelType.ELIMINATION);
        var r = new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5, 6 }, 2, 0f, 1, 0, 0).Frame(0f);
        for (int i = 0; i < 9000; i++) r.Type(T.SOUND_PITCH).F(1f);
        Ship(r.Frame(0f).ToArray());
        var calls = new List<bool>();
        var routine = SimulationControl.LoadRecording(calls.Add);
        int steps = 0;
        // Each true from MoveNext is one pause, so steps counts the pauses, and the callback has
        // to stay silent during all of them.
        while (routine.MoveNext()) { steps++; Assert.Empty(calls); }
        Assert.Equal(2, steps);   // 9002 records: a pause after 4096 and after 8192
        Assert.Equal(new[] { true }, calls);
    }

    [Fact]
    public void Recorded_sounds_play_back_past_the_playback_check_and_a_recorded_pitch_plays_the_next_one()
    {
        Race(Track.LevelType.ELIMINATION);
        var bounce = (ushort)Rolvex.Fx.SoundManagerX.SoundClipId.BALL_FLOOR_BOUNCE;
        var marimba = (ushort)Rolvex.Fx.SoundManagerX.SoundClipId.MARIMBA_NOTE;
        Ship(new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5, 6 }, 3, 0.25f, 2, 0, 0)
            .Frame(0f).Type(T.PLAY_SOUND).U16(bounce).F(0.6f)
            .Frame(Dt).Type(T.SOUND_PITCH).F(3f).Type(T.PLAY_SOUND).U16(marimba).F(1f)
            .Frame(Dt).ToArray());
        Assert.True(SimulationControl.LoadRecordingNow());
        // Drops the sounds played before, so that only those of the recording are counted.
        Engine.Audio.Recorder.Clear();
        SimulationControl.PlayRecording();
        for (int i = 0; i < 3; i++) SimulationControl.EnterFrame(Dt);
        var played = Engine.Audio.Recorder.Played.ToList();
        Assert.Equal(2, played.Count);
        Assert.StartsWith("ball_floor_bounce", played[0].Clip);
        Assert.StartsWith("marimba", played[1].Clip);
        // A recorded pitch of 3 plays as PITCH_FREQ to the power 2, one less than the number
        // recorded. It applies to the sound that follows it in the same frame.
        Assert.Equal(MathF.Pow(Rolvex.Fx.SoundManagerX.PITCH_FREQ, 2f), played[1].Pitch, 4);
    }

    [Fact]
    public void Paused_playback_keeps_its_head_and_frames_passed_while_paused_never_fire()
    {
        Race(Track.LevelType.ELIMINATION);
        Ship(Recording());
        Assert.True(SimulationControl.LoadRecordingNow());
        SimulationControl.PlayRecording();
        SimulationControl.paused = true;
        SimulationControl.EnterFrame(Dt);
        // While paused, EnterFrame must not advance the head.
        Assert.Equal(0f, SimulationControl.playbackHead);
        SimulationControl.playMovie(3 * Dt, false);   // as a catch-up step does
        SimulationControl.paused = false;
        for (int i = 0; i < 4; i++) SimulationControl.EnterFrame(Dt);
        // The power-up belongs to frame 1 at 0.125 s, already behind the head at 0.375 s when play
        // goes on, so it is skipped, while the positions still catch up to x = 3.
        Assert.Empty(powerups);
        Assert.Equal(3f, m[0].Body().Position.X);
    }

    [ExpectsLoggedError("Signature tracks missmatch", "the recording of another track is the case")]
    [Fact]
    public void A_recording_of_another_track_is_refused_with_the_error_line_and_the_race_runs_live()
    {
        Race(Track.LevelType.ELIMINATION);
        Ship(Recording("5.7"));
        // The file itself is well formed, so the load succeeds; the signatures are compared only
        // when playback is asked for.
        Assert.True(SimulationControl.LoadRecordingNow());
        SimulationControl.PlayRecording();
        Assert.False(SimulationControl.playback);
        Assert.True(SimulationControl.autoSimulation);
        Assert.Contains("Signature tracks missmatch, current track: 5.6, loaded from file: 5.7", errors);
    }

    [Fact]
    public void An_incomplete_recording_is_not_played()
    {
        Race(Track.LevelType.ELIMINATION);
        // The header promises six frames but five follow, so the load fails, and PlayRecording
        // then leaves the playback off.
        Ship(Recording(frames: 6));
        Assert.False(SimulationControl.LoadRecordingNow());
        SimulationControl.PlayRecording();
        Assert.False(SimulationControl.playback);
    }

    [Fact]
    public void The_massive_and_time_trial_levels_load_the_downloaded_payload()
    {
        Race(Track.LevelType.MASSIVE);
        Economy.Progression.ActiveLevel = Economy.Progression.MASSIVE_LEVEL_NUMBER;
        Ship(Recording());
        // The shipped file is there, but this level does not fall back on it: without a payload
        // there is nothing to load.
        Assert.False(SimulationControl.LoadRecordingNow());
        SimulationControl.payload = Recording("40.41");
        Assert.True(SimulationControl.LoadRecordingNow());
        // Only the payload carries 40.41, so the signature is read from the loaded recording and
        // not from the level's own 5.6.
        Assert.Equal("40.41", SimulationControl.GetTrackSignature());

        Economy.Progression.ActiveLevel = Economy.Progression.TIME_TRIAL_LEVEL_NUMBER;
        Assert.True(SimulationControl.LoadRecordingNow());
        SimulationControl.payload = null;
        Assert.False(SimulationControl.LoadRecordingNow());
    }

    [Fact]
    public void A_time_trial_recording_moves_and_flashes_only_the_ghost()
    {
        Race(Track.LevelType.TIME_TRIAL);
        var ghost = new GameObject("ghost");
        var ball = ghost.AddComponent<TimeTrialBall>();
        ball.audioSource = ghost.AddComponent<AudioSource>();
        Rolvex.Core.AssetsManager.instance.timetrialGhostBall = ghost;
        // A flash is counted by the sound it plays.
        int flashes() => Engine.Audio.Recorder.Played.Count(p => p.Clip.StartsWith("recording_powerup"));
        Economy.Progression.ActiveLevel = Economy.Progression.TIME_TRIAL_LEVEL_NUMBER;
        // The signature set here equals the one in the recording's header.
        SimulationControl.web_signature = "5.6";
        SimulationControl.payload = Recording();
        Assert.True(SimulationControl.LoadRecordingNow());
        SimulationControl.PlayRecording();
        // The ghost runs beside a live race: playback stays off and the physics stays on, so the
        // player's marble is not taken over.
        Assert.False(SimulationControl.playback);
        Assert.True(SimulationControl.autoSimulation);
        for (int i = 0; i < 3; i++) SimulationControl.EnterFrame(Dt);
        Assert.True(ghost.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), ghost.Transform.Position);
        // The recording holds states for marble 0 too, but in a time trial they go to the ghost
        // alone.
        Assert.Equal(Vector3.Zero, m[0].Body().Position);
        Assert.Equal(1, flashes());                                   // the power-up; the respawn names a marble the race lacks
        Assert.Empty(powerups);
        for (int i = 0; i < 3; i++) SimulationControl.EnterFrame(Dt);
        Assert.Equal(new Vector3(0, 6, 0), ghost.Transform.Position); // every state of the last frame moved it, marble 1's last
        // Six steps reach 0.75 s, past the end at 0.5 s, and the ghost is hidden.
        Assert.False(ghost.ActiveSelf);
    }

    [Fact]
    public void Checkpoints_and_the_crane_come_from_the_extras()
    {
        Race(Track.LevelType.TIME_TRIAL);
        // Without a recording a checkpoint reads as 0 and does not fail.
        Assert.Equal(0f, SimulationControl.GetTimetrialCheckPointValue(2));
        // The number after EXTRA_INFO is the length in bytes of what follows, kind included: two
        // bytes and a float make 6, one byte and a vector make 13. A wrong length would shift the
        // reading of the records behind it.
        Ship(new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5, 6 }, 1, 0f, 1, 0, 0)
            .Type(T.EXTRA_INFO).U16(6).B(1).B(2).F(3.5f)
            .Type(T.EXTRA_INFO).U16(6).B(1).B(2).F(9f)
            .Type(T.EXTRA_INFO).U16(13).B(2).V(new Vector3(1, 2, 3))
            .Frame(0f).ToArray());
        Assert.True(SimulationControl.LoadRecordingNow());
        // Checkpoint 2 is recorded twice and the first value wins: 3.5, not 9. Checkpoint 4 is not
        // recorded and reads as 0.
        Assert.Equal(3.5f, SimulationControl.GetTimetrialCheckPointValue(2));
        Assert.Equal(0f, SimulationControl.GetTimetrialCheckPointValue(4));
        Assert.Equal(new Vector3(1, 2, 3), SimulationControl.GetCraneRotation());
    }
}
