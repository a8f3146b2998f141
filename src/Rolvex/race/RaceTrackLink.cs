/*
 * Answers the track's questions about marbles and turns its contacts into calls on them. Connect
 * puts the shared instance in TrackRace.Current; the track then passes marbles as plain
 * components, which B casts back to Ball. The class keeps no race state: the camera's and the
 * player's marble are looked up through RaceState.instance at each call, so a newly created race
 * is picked up without connecting again.
 */
using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>The race as the track sees it: marbles touching blocks and entering trigger boxes.</summary>
public sealed class RaceTrackLink : ITrackRace
{
    public static readonly RaceTrackLink Instance = new();

    /// <summary>Connects the race to the track building (once per race scene).</summary>
    public static void Connect() => TrackRace.Current = Instance;

    /// <summary>
    /// Gives null for a null or any other kind of component, so callers use ?. or test the result.
    /// </summary>
    static Ball B(Component c) => c as Ball;

    public Component FindBall(Component collider) => collider == null ? null : collider.GetComponentInParent<Ball>();
    public Component CameraBall => RaceState.instance?.cameraFollow?.ball;
    public Component PlayerBall => RaceState.instance?.selectedBall;
    public void ResetCollisionFreeTimer(Component ball) => B(ball)?.resetCollisionFreeTimer();
    public void IncreaseHitCounter(Component ball, PathSegment path) => B(ball)?.increaseHitCounter(path);
    public bool SetNewPathSegment(Component ball, PathSegment path, Vector3 contactPoint, bool forced) =>
        B(ball)?.setNewPathSegment(path, contactPoint, forced) ?? false;
    public void PlayBlockSound(Component ball, string eventName, float param)
    {
        var source = B(ball)?.getAudioSource();
        var sounds = SoundManagerX.instance;
        if (sounds == null) return;
        // The source has to be set before play. It is null when the component is no marble, and
        // play is still called then.
        sounds.setPreSource(source);
        sounds.play(eventName, param);
    }
    public bool IsParticipating(Component ball) => B(ball)?.isParticipating() ?? false;
    public bool IsJumping(Component ball) => B(ball)?.powerups.IsJumpingTimerRunning ?? false;


    public void BoxTriggerEvent(Component component, BoxTrigger box)
    {
        var ball = B(component);
        if (ball == null) return;
        // Recorded only while a recording runs, and before the power-ups act on the box.
        if (box.triggerType == BoxTriggerType.ZOOM_OUT && SimulationControl.recorder.isRecording)
            SimulationControl.recorder.RecordZoomOut(ball, box.positionFromBall);
        // A box of whatever type reaches the power-ups first; the switch adds a further action
        // only for the types listed in it.
        ball.powerups.BoxTriggerEvent(box);
        switch (box.triggerType)
        {
            case BoxTriggerType.TANK_HOLE:
                ball.powerups.ResetBrakeTimer();
                ball.PlayOwnSound(SoundManagerX.SoundClipId.BALL_HOLE);
                break;
            case BoxTriggerType.HIT_FLOOR:
                ball.PlayOwnSound(SoundManagerX.SoundClipId.BALL_FLOOR_BOUNCE);
                break;
            case BoxTriggerType.MAGNET:
                ball.setMagnetForce(box.Transform.Position, box.triggerIndex, box.Transform.Forward);
                break;
            case BoxTriggerType.SUPERLOOP_IN:
                ball.processSuperLoop(true);
                break;
            case BoxTriggerType.SUPERLOOP_OUT:
                ball.processSuperLoop(false);
                break;
            case BoxTriggerType.FINISH:
                ball.finishLineReached();
                break;
        }
    }
}
