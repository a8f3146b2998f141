/*
 * Advances the race by one fixed step. While the release countdown set by FreezeAll is running,
 * process does nothing else; otherwise it updates velocities, refreshes path segments when
 * something asks for it, and applies the finish rule of the level type. RefreshPaths is also where
 * fallen marbles respawn and pending ones leave the racing list, so the finish check comes after
 * it and sees the shortened list.
 */
using Rolvex.Core;
using System.Numerics;

namespace Rolvex.Race;

public partial class RaceState
{
    /// <summary>Seconds the camera's marble is held after a respawn.</summary>
    public const float CAMERA_BALL_RESPAWN_FREEZE = 1f;

    /// <summary>One physics step of the race: colliders, path segments, respawns, removals, the finish rule, the pending camera switch.</summary>
    public void process(float fixedDeltaTime)
    {
        if (!raceRunning && _releaseTimer > 0f)
        {
            _releaseTimer -= fixedDeltaTime;
            if (_releaseTimer > 0f) return;
            // Sets raceRunning and zeroes the timer, so the next call skips this branch and goes
            // on to the race itself. With 0.5 s left and steps of 0.25 s, the second call gets
            // here.
            FreezeAll(false, 0f);
            var finish = RaceLinks.MassiveFinishBlockPosition?.Invoke(current_level);
            if (finish.HasValue && cameraFollow != null)
            {
                cameraFollow.setPositionFromBall(new Vector3(-0.25f, 0.5f, -0.35f));
                cameraFollow.priority_position = finish.Value;
            }
            return;
        }
        lastExecutedTime = DateTime.Now;

        if (totalRacingBallsStarted > 0 && !raceFinished)
        {
            game?.ProcessPowerupEffects(fixedDeltaTime);

            bool refreshDue = false;
            foreach (var b in balls_fallingdown)
            {
                b.calculateCurrentVelocity();
                if (b.checkForRefreshColliders(fixedDeltaTime)) { refreshDue = true; break; }
            }

            // One marble's request is enough, because the refresh covers the whole list; the
            // free-fall test runs only if neither flag is set.
            if (forceRefreshColliders || refreshDue || isThereAnyBallInFreeFall()) RefreshPaths();

            // Removals shrink the list, so they can end a race too: with 6 listed and 5 completed,
            // removing the sixth gives 5 >= 5.
            if (totalRacingBallsCompleted >= balls_fallingdown.Count) ApplyFinishRule();

            if (isMassive && raceRunning) MassiveCameraStep(fixedDeltaTime);
        }

        if (setCameraBallTimer > 0f)
        {
            setCameraBallTimer -= fixedDeltaTime;
            if (setCameraBallTimer <= 0f) setCameraOnBall();
        }

        if (isMassive && raceRunning && TimeManager.instance != null && TimeManager.instance.raceTime > 99f) terminateRace();
    }

    void RefreshPaths()
    {
        foreach (var b in balls_fallingdown.ToArray()) b.checkForNewSegmentAllocation();
        for (int i = 0; i < balls_fallingdown.Count;)
        {
            var b = balls_fallingdown[i];
            if (b.fallOffTheTrack)
            {
                bool followed = cameraFollow != null && cameraFollow.ball == b;
                b.resetPositionToLast(followed ? CAMERA_BALL_RESPAWN_FREEZE : 0f);
                if (followed)
                {
                    cameraFollow.setCameraToBallInmediately();
                    cameraFollow.zoomIntroBall(true, 0.1f, 2f);
                }
                b.processPathSegment();
                AssetsManager.instance?.showBallExplotionParticles(b.getRigibody().Position);
            }
            else if (b.pendingToBeRemoved)
            {
                // Removing B from A, B, C at index 1 moves C to index 1, so the index must stay
                // put or C would be skipped. If B is still there afterwards, the index has to step
                // past it or the loop would not end.
                removeFromRace(b);
                // during playback the recorded event removes it later
                if (i < balls_fallingdown.Count && balls_fallingdown[i] == b) i++;
                continue;
            }
            else b.processPathSegment();
            i++;
        }
        current_level?.checkBlocksCollidersFarFromBalls(balls_fallingdown);
        forceRefreshColliders = false;
    }

    void ApplyFinishRule()
    {
        switch (levelType)
        {
            case Track.LevelType.MASSIVE:
                raceRunning = false;
                raceFinished = true;
                break;
            case Track.LevelType.ELIMINATION:
            case Track.LevelType.TUTORIAL:
            case Track.LevelType.TIME_TRIAL:
                // One body still awake postpones the end; process asks again on the next step.
                foreach (var b in balls_fallingdown) if (!b.getRigibody().IsSleeping) return;
                raceRunning = false;
                raceFinished = true;
                if (levelType == Track.LevelType.TIME_TRIAL) game?.recorder?.StopRecording(false);
                SimulationControl.StopRecording();
                break;
        }
    }

    void MassiveCameraStep(float fixedDeltaTime)
    {
        // Adds up the steps so that the ranking is consulted at most once a second.
        firstPositionCheckTimer += fixedDeltaTime;
        if (firstPositionCheckTimer <= 1f) return;
        firstPositionCheckTimer = 0f;
        moveCameraToFirstBall(positionsManager.getFirstBallIndex());
        for (int rank = 0; rank < positionsManager.getTotalRanks(); rank++)
            if (moveCameraToFirstBallOFTheSameTypeSelected(positionsManager.getBallIndex((uint)rank))) break;
    }
}
