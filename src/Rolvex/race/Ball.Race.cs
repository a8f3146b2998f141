using System.Numerics;
using Rolvex.Economy;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class Ball
{
    /// <summary>A decoy leaves the race at once; any other marble is respawned by the race state's next step.</summary>
    public void ballFallOffTheTrack()
    {
        if (isDecoy)
        {
            removeBallFromRace();
            RaceState.instance?.removeFromRace(this);
            return;
        }
        fallOffTheTrack = true;
        if (RaceState.instance != null) RaceState.instance.forceRefreshColliders = true;
    }

    /// <summary>Marks the marble for removal in the race state's next step.</summary>
    public void removeBallFromRace()
    {
        pendingToBeRemoved = true;
        if (RaceState.instance != null) RaceState.instance.forceRefreshColliders = true;
    }

    /// <summary>The position a respawn puts the marble at: just inside the block's entry, a little raised.</summary>
    public static Vector3 RespawnPosition(Block block) =>
        block.pos + block.orientation * 0.2f + Vector3.UnitY * 0.25f;

    /// <summary>Respawn on the block the marble jumped from, else on its current block.</summary>
    public void resetPositionToLast(float freeze)
    {
        SimulationControl.recorder.RecordRespawn(this);
        var state = RaceState.instance;
        var own = state?.game?.recorder;
        if (own != null)
        {
            own.RecordRespawn(this);
            if (state.isMassive) state.game.RestartSceneDueToBoringRace();
        }
        _playCrowdSoundSuperJump = 0f;
        PlayOwnSound(SoundManagerX.SoundClipId.RESPAWN);
        reinitialise();

        var target = jumpingPath ?? currentPath;
        jumpingPath = null;
        if (target?.block == null)
        {
            fallOffTheTrack = false;
            return;
        }
        setNewPathSegment(target, Vector3.Zero, true);
        var block = target.block;
        powerups.lastTorque = Vector3.Zero;
        powerups.lastVelocity = block.orientation;
        var body = getRigibody();
        body.Position = RespawnPosition(block);
        Transform.Position = body.Position;
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = block.orientation;
        if (freeze > 0f) SetFrozenTimer(freeze);
        else PlayOwnSound(SoundManagerX.SoundClipId.BALL_FLOOR_BOUNCE);
        fallOffTheTrack = false;
    }

    public void resetFinishLineTimer()
    {
        finishLineTimer = 0f;
        finishLineDropAfterCompletion = false;
    }

    /// <summary>The race time in centiseconds sent to the objectives: the single-precision product, rounded half to even.</summary>
    public static long TrackTimeCentiseconds(float raceFinishTime)
    {
        float product = raceFinishTime * 100f;
        return (long)Math.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>The marble crossed the finish line (acts once).</summary>
    public void finishLineReached()
    {
        if (reachedFinishLine) return;
        reachedFinishLine = true;
        var state = RaceState.instance;
        SimulationControl.recorder.RecordFinishlineReached(this);
        state?.game?.recorder?.RecordFinishlineReached(this);

        if (isDecoy)
        {
            removeBallFromRace();
            state?.removeFromRace(this);
            return;
        }

        powerups.resetRestoreSizeTimer(true);
        // a finish played back takes the time of its frame in the recording: the race clock stands still while the
        // massive race's first finisher holds the race, and the head may pass several frames in a fast frame
        float? played = SimulationControl.PlaybackEventTime;
        raceFinishTime = played is { } t ? Core.GameUtils.roundToCentiseconds(MathF.Max(0f, t))
            : TimeManager.instance != null ? TimeManager.instance.raceTime : 0f;
        setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_ZERO);
        finishLineTimer = 0f;
        finishLineDropAfterCompletion = false;
        if (state?.current_level != null) step = state.current_level.maxSteps;
        state?.positionsManager?.reportBallPosition(this);

        var type = state?.current_level?.type ?? Track.LevelType.ELIMINATION;
        if (type == Track.LevelType.TIME_TRIAL || type == Track.LevelType.MASSIVE)
        {
            state?.game?.reportBallReachedFinishline(this);
            if (type == Track.LevelType.TIME_TRIAL) TimeTrialReportTime.Report(TimeManager.instance != null ? TimeManager.instance.raceTime : 0f);
            else state?.game?.showFinishedLineTime(this);
        }
        else if (state != null && state.howManyBallsHaventReachedFinishLineExcludingDecoys() <= 0)
        {
            state.removeAllDecoys();
            if (state.cameraFollow != null) state.cameraFollow.OnCameraReachedTargetPositionTriggeredOnce = null;
            state.veryLastBall = this;
            state.removeFromRace(this);
        }
        else
        {
            state?.game?.reportBallReachedFinishline(this);
            state?.game?.showFinishedLineTime(this);
            if (IsLocalPlayer)
            {
                int raceIndex = Progression.RaceIndex;
                Objectives.UpdateTarget(TargetType.TRACK_TIME, raceIndex, TrackTimeCentiseconds(raceFinishTime));
                if (racePosition == 1) Objectives.UpdateTarget(TargetType.WIN_TRACK, raceIndex, 1);
            }
        }
        resetAllEffects();
    }
}
