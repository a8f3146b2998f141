/*
 * Takes marbles out of the racing list and shows their elimination. removeFromRace records the
 * removal and then, except in playback, has executeRemoveFromRace do the work. During playback the
 * marble is therefore still listed when the call returns, and a caller looping over the list must
 * allow for that.
 */
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class RaceState
{
    /// <summary>Takes a marble out of the race (recorded; during playback the recorded event removes it).</summary>
    public void removeFromRace(Ball ball)
    {
        SimulationControl.recorder.RecordRemoveFromRace(ball);
        if (!SimulationControl.playback) executeRemoveFromRace(ball);
    }

    public void executeRemoveFromRace(Ball ball)
    {
        // An unlisted marble only causes a warning; it is still hidden and its effects still run.
        if (!balls_fallingdown.Remove(ball)) Log.Warning("Ball was not found as part of racers.");
        ball.racing = false;
        ball.visible = false;
        var position = ball.getRigibody().Position;
        if (!ball.isDecoy)
        {
            RaceLinks.ShowExplosion(position);
            lastBallEliminated = ball;
            game?.SetBlackboardBall(ball);
            if (ball == selectedBall)
            {
                RaceLinks.PlayerRemovedFromRace?.Invoke();
                game?.StopAllVisualEffects();
            }
            finishLineManager.addToRemoved(ball.meshID);
            finishLineManager.showEliminatedList();
            // The player's marble stays among the removed while the list is shown, so this has to
            // come after showEliminatedList.
            if (ball == selectedBall) finishLineManager.deleteFromRemoved(ball.meshID);
            SoundManagerX.playUISound(SoundManagerX.SoundClipId.COIN_COLLECTED_BY_MY_BALL, 1f);
        }
        else if (!ball.isRollingBomb)
        {
            PowerupObjects.SmokePuff(position, 1f);
            ball.powerups.playDecoyDestroySound();
        }
    }

    public void removeAllDecoys()
    {
        // FindAll returns a new list, so the removals do not disturb the loop.
        var decoys = balls_fallingdown.FindAll(b => b.isDecoy);
        foreach (var d in decoys) removeFromRace(d);
    }
}
