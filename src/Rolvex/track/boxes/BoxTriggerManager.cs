/*
 * Routes one marble's entry into a box to the system that handles the box's type. BoxTriggerEvent
 * records a zoom-out first if a recording is running, passes the box to the marble's power-ups
 * whatever its type, and then runs at most one action chosen by type. Types without a case, such
 * as START and BOT_ACTION, end after the power-up call.
 */
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex;

/// <summary>Dispatches box entries to the race: recording, power-ups, sounds, magnets, loops, finish, teleports.</summary>
public static class BoxTriggerManager
{
    /// <summary>One marble entering one box.</summary>
    public static void BoxTriggerEvent(Ball ball, BoxTrigger box)
    {
        if (ball == null || box == null) return;
        // The zoom-out offset is only recorded here; the switch below has no case for it.
        if (box.triggerType == BoxTriggerType.ZOOM_OUT && SimulationControl.recorder.isRecording)
            SimulationControl.recorder.RecordZoomOut(ball, box.positionFromBall);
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
            case BoxTriggerType.TELEPORT:
                TeleportControl.TeleportToAll(ball, box);
                break;
            case BoxTriggerType.FROG_MONSTER:
                // With no frog on the track the instance is null and the entry is skipped.
                MonsterFrog.instance?.eatBall(ball);
                break;
            case BoxTriggerType.FROG_MONSTER_OPEN_MOUTH:
                MonsterFrog.instance?.openMouth();
                break;
        }
    }
}
