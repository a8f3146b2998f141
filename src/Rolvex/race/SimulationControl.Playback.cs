/*
 * Replays a loaded recording by moving a play head along a linked list of frames, posing marbles
 * and firing each frame's events. PlayRecording checks the signature, zeroes the head and poses
 * the current frame. From then on playMovie is driven by EnterFrame on rendered frames, or by
 * SimulateNext during catch-up, and passes frames to FireEvents and ApplyStates. The cursor is
 * kept in raceData.currentFrame, and _playback stays true until it reaches the last frame. With
 * _timeTrialMode set, poses and events go to the ghost and the race's own marbles stay with the
 * physics.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Frame = Rolvex.Race.RaceRecorder.RaceData.Frame;
using FrameEventType = Rolvex.Race.RaceRecorder.FrameEventType;

namespace Rolvex.Race;

public static partial class SimulationControl
{
    /// <summary>Starts playback of the loaded recording when its signature is the track's.</summary>
    public static void PlayRecording()
    {
        if (!_fileLoaded || raceData?.currentFrame == null || recording) return;
        string current = GetTrackSignature();
        // For a massive race GetTrackSignature returns the recording's own signature, so this
        // comparison holds; a time trial is compared with web_signature.
        _playback = raceData.signature == current;
        if (!_playback)
        {
            Log.Error("Signature tracks missmatch, current track: " + current + ", loaded from file: " + raceData.signature);
            return;
        }
        _playbackHead = 0f;
        // The playback property is false in a time trial, so the physics keeps stepping there
        // while the ghost moves.
        autoSimulation = !playback;
        // A zero step only poses the marbles: a frame at 0 s is not below a head of 0 s, so its
        // events wait for the next advance.
        playMovie(0f, true);
        Log.Info("<color=FFFF99>play recording</color>");
    }

    /// <summary>Stops playback: the physics takes over and the ghost hides.</summary>
    public static void StopPlayback()
    {
        _playback = false;
        autoSimulation = !playback;
        TimeTrialBall.ghost?.SetActive(false);
    }

    /// <summary>Flashes the time-trial ghost, whatever the kind.</summary>
    public static void triggerGhostFromSimulationControl(byte kind) => TimeTrialBall.Flash();

    static float? eventTime;

    /// <summary>
    /// While a played-back event fires: the recording's time of the event's frame, which the play head may have
    /// passed (several frames in a fast frame); null otherwise.
    /// </summary>
    public static float? PlaybackEventTime => eventTime;

    /// <summary>Advances the play head, fires the events of the frames passed once, and places the marbles.</summary>
    public static void playMovie(float deltaTime, bool playSoundEvents)
    {
        var data = raceData;
        var cursor = data?.currentFrame;
        if (cursor == null) { _playback = false; return; }
        _playbackHead += timeScale * deltaTime;

        // The walk begins at the cursor itself, whose events may still be due; the played flag
        // keeps them from firing again on later calls. With the cursor at 1.0 s, frames at 1.1,
        // 1.2 and 1.3 s and the head at 1.25 s, the frames at 1.1 and 1.2 fire and 1.2 becomes the
        // cursor.
        var f = cursor;
        while (f != null && f.timeLapsed < _playbackHead)
        {
            // a frame walked past gives its marbles their states as they are, so a fast play head skips no marble's last state
            if (f != cursor) ApplyStates(cursor, null, 0f);
            cursor = f;
            if (!paused && !f.played)
            {
                f.played = true;
                eventTime = f.timeLapsed;
                // The finally clears the event time even when a handler throws, so
                // PlaybackEventTime is not left set outside an event.
                try { FireEvents(f, playSoundEvents); }
                finally { eventTime = null; }
            }
            f = f.next;
        }
        // Written back so that the next call resumes here instead of walking the list from its
        // start.
        data.currentFrame = cursor;

        var next = cursor.next;
        if (next != null && cursor.timeLapsed < _playbackHead)
        {
            // The walk stopped at next, so its time is at or past the head and the divisor is
            // positive; t lies above 0 and at most 1. Head 1.25 s between 1.2 and 1.3 s gives 0.5.
            float t = (_playbackHead - cursor.timeLapsed) / (next.timeLapsed - cursor.timeLapsed);
            ApplyStates(cursor, next, t);
        }
        else ApplyStates(cursor, null, 0f);

        // Playback ends on arriving at the last frame, and the next line then gives the marbles
        // back to the physics, except in a massive race, where the stepping switch is left alone.
        _playback = cursor.next != null;
        if (!_timeMassiveMode) autoSimulation = !playback;
        TimeTrialBall.ghost?.SetActive(_timeTrialMode && _playback);
    }

    /// <summary>Each state of the cursor frame, interpolated towards the next frame's where it has one.</summary>
    static void ApplyStates(Frame cursor, Frame next, float t)
    {
        var states = cursor.ballsData;
        if (states == null) return;
        var race = RaceState.instance;
        Transform ghost = _timeTrialMode ? TimeTrialBall.ghost?.Transform : null;
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            // The slot number is the marble's index; an empty slot leaves that marble where it is.
            if (s == null) continue;
            // A marble without a state in the next frame is held at the cursor's pose instead of
            // being blended.
            var b = next?.Ball(i);
            var position = b != null ? Vector3.Lerp(s.position, b.position, t) : s.position;
            var rotation = b != null ? MathUtil.Nlerp(s.quaternion, b.quaternion, t) : s.quaternion;
            if (_timeTrialMode)
            {
                if (ghost == null) continue;
                // Each filled slot writes the same ghost, so with several the last one decides its
                // pose.
                ghost.Position = position;
                ghost.Rotation = rotation;
                continue;
            }
            if (race == null || i >= race.balls.Length || race.balls[i] == null) continue;
            var body = race.balls[i].getRigibody();
            body.Position = position;
            body.Rotation = rotation;
        }
    }

    /// <summary>A frame's events in the order they were read; events naming a marble or obstacle the race lacks are skipped.</summary>
    static void FireEvents(Frame frame, bool playSoundEvents)
    {
        var race = RaceState.instance;
        for (var e = frame.events; e != null; e = e.next)
        {
            // Besides checking the index, this guarantees that race and ball are not null in the
            // marble cases below.
            if (IsMarbleEvent(e.type) && (race == null || e.Index >= race.balls.Length || race.balls[e.Index] == null)) continue;
            // The array is empty when the recording declares no obstacles, and such events are
            // then dropped.
            if (IsObstacleEvent(e.type) && e.Index >= _shufflers.Length) continue;
            var ball = IsMarbleEvent(e.type) ? race.balls[e.Index] : null;
            if (_timeTrialMode)
            {
                if (e.type is FrameEventType.BALL_FINISHLINE_REACHED or FrameEventType.BALL_RESPAWN or FrameEventType.POWERUP_USAGE)
                    triggerGhostFromSimulationControl((byte)e.type);
                continue;
            }
            switch (e.type)
            {
                case FrameEventType.BALL_VISIBILITY: ball.visible = e.boolValue; break;
                case FrameEventType.BALL_FINISHLINE_REACHED: ball.finishLineReached(); break;
                case FrameEventType.POWERUP_USAGE: ball.powerups.triggerFromSimulationControl(e.byteValue); break;
                case FrameEventType.BALL_NEW_PATH_SEGMENT:
                    var segment = race.current_level?.FindPathSegmentInBuilders(e.uintValue);
                    // For a frame just walked past, the marble still has the preceding frame's
                    // pose here, because ApplyStates ran before the events.
                    if (segment != null) ball.setNewPathSegment(segment, ball.getRigibody().Position, true);
                    else Log.Warning(Inv($"PathSegment index: {e.uintValue} was not found in existing path builders"));
                    break;
                case FrameEventType.BALL_ZOOMOUT_BOX_TRIGGER: ball.powerups.cameraZoomOut(e.v); break;
                case FrameEventType.BALL_SET_CAMERA_POSITION:
                    // Applies only to the marble the camera is following, while the priority event
                    // below goes by the race's selected marble.
                    if (race.cameraFollow != null && race.cameraFollow.ball == ball) race.cameraFollow.setPositionFromBall(e.v);
                    break;
                case FrameEventType.BALL_SET_CAMERA_POSITION_PRIORITY:
                    if (ball != race.selectedBall || race.cameraFollow == null) break;
                    // A true flag releases the priority position; otherwise the recorded one is
                    // set. The lock is updated in both cases.
                    if (e.boolValue) race.cameraFollow.resetPriority();
                    else race.cameraFollow.priority_position = e.v;
                    race.cameraFollow.locked = e.boolValue2;
                    break;
                case FrameEventType.BALL_TUTORIAL_BOX_TRIGGER:
                    if (ball == race.selectedBall && race.current_level?.type == Track.LevelType.TUTORIAL && e.uintValue != 101 && e.uintValue != 102)
                        ball.powerups.processTutorialBox((int)e.uintValue);
                    break;
                case FrameEventType.BALL_TANK_HOLE_TRIGGER: ball.setCameraSegmentTimer = 1f; break;
                case FrameEventType.BALL_REMOVE_FROM_RACE: race.executeRemoveFromRace(ball); break;
                case FrameEventType.BALL_RESPAWN: ball.resetPositionToLast(0f); break;
                case FrameEventType.BALL_GET_AUDIO_SOURCE:
                    if (playSoundEvents) SoundManagerX.instance?.setPreSource(ball.getAudioSource());
                    break;
                case FrameEventType.PLAY_SOUND:
                    if (playSoundEvents) PlayRecordedSound(e.ushortValue, e.singleValue);
                    break;
                case FrameEventType.SOUND_PITCH:
                    // Kept until the next PLAY_SOUND uses it, even in a later frame, so the pitch
                    // event has to come before its sound.
                    if (playSoundEvents) { _pitch = e.singleValue; _setPitch = true; }
                    break;
                case FrameEventType.SHUFFLER_PLAYBACK_TIME: _shufflers[e.Index].SetCurrentPlaybackPosition(e.singleValue); break;
                case FrameEventType.PIANO_KEY:
                    // An obstacle of another type, or a key it does not have, makes the event do
                    // nothing; the flipper and turbine casts below behave alike.
                    if (_shufflers[e.Index] is Shuffler06 piano && piano.KeyAt(e.Index2) is { } key)
                    {
                        if (e.boolValue) key.PressDown(); else key.LiftUp();
                    }
                    break;
                case FrameEventType.PINBALL_FLIPPER:
                    (_shufflers[e.Index] as ShufflerPinballFlipper)?.SetFlipperTime(e.Index2, e.singleValue);
                    break;
                case FrameEventType.TURBINE:
                    (_shufflers[e.Index] as Shuffler05)?.SetRotations(e.singleValue, e.singleValue2);
                    break;
                // FRAME_START, BALL_RACE_POSITION and MASSIVE_CHECK_POINT change nothing
            }
        }
    }

    /// <summary>A recorded sound, past the sound manager's playback check: with a recorded pitch pending, at that pitch.</summary>
    static void PlayRecordedSound(ushort id, float value)
    {
        var sounds = SoundManagerX.instance;
        if (sounds == null) return;
        var clip = (SoundManagerX.SoundClipId)id;
        // Lowered only around the play calls, so that sounds requested elsewhere still meet the
        // playback check.
        sounds.checkSimulationControl = false;
        if (_setPitch)
        {
            // With a pitch pending the event's own value is ignored; this clip also drops the
            // pre-set source and plays as a UI sound.
            if (clip == SoundManagerX.SoundClipId.MARIMBA_NOTE)
            {
                sounds.setPreSource(null);
                SoundManagerX.playUISound(clip, _pitch);
            }
            else sounds.play(clip, _pitch);
            // Back to neutral, so a recorded pitch affects a single sound.
            _pitch = 1f;
            _setPitch = false;
        }
        else sounds.play(clip, value);
        sounds.checkSimulationControl = true;
    }

    /// <summary>
    /// A range test on the enum's numeric order: a member added between these two would count as a
    /// marble event and have its index checked against the marbles.
    /// </summary>
    static bool IsMarbleEvent(FrameEventType t) => t is >= FrameEventType.BALL_VISIBILITY and <= FrameEventType.BALL_GET_AUDIO_SOURCE;
    static bool IsObstacleEvent(FrameEventType t) =>
        t is FrameEventType.SHUFFLER_PLAYBACK_TIME or FrameEventType.PIANO_KEY or FrameEventType.PINBALL_FLIPPER or FrameEventType.TURBINE;
}
