/*
 * Brings a marble back to a neutral state in layers. restoreBallToStartingLine calls reinitialise,
 * which clears the race flags and then runs resetAllForces with physics and resetAllEffects. The
 * last two can also be called alone for a partial reset.
 */
using System.Numerics;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class Ball
{
    /// <summary>Clears effects, trail, magnet, fall-off and ghost layer; with physics also the body's motion and freeze.</summary>
    public void resetAllForces(bool includingPhysics)
    {
        powerups.resetAllForces();
        finishLineDropAfterCompletion = ignoreClimbingUp = minVelocityReached = showTrail = fallOffTheTrack = false;
        holdMinVelocityTimeout = 0f;
        // The push in checkMinMaxVelocity grows by multiplication, so it needs a start above zero;
        // setMinSpeed uses the same 0.1 when the speed class changes.
        _minSpeedIncreaseFactor = 0.1f;
        var body = getRigibody();
        // Switches gravity back on even when physics is not included, as a held marble may have it
        // off.
        if (magnetEnabled) ReleaseMagnet();
        magnetEnabled = false;
        var trail = getTrail();
        if (trail != null) trail.emitting = false;
        setGhostLayer(false);
        currentVelocitySqrMagnitude = 0f;
        if (includingPhysics)
        {
            // physicsUpdate enables the collider only when a freeze runs out. Zeroing frozen below
            // skips that moment, so it has to be done here.
            body.ColliderEnabled = true;
            frozen = 0f;
            _lastPosition = body.Position;
            body.UseGravity = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Transform.LocalScale = defaultScale;
        _collisionFreeFrameCounter = 0;
        _collisionFreeTimer = 0f;
    }

    /// <summary>Readies the marble for a race (and after a respawn).</summary>
    public void reinitialise()
    {
        raceFinishTime = 0f;
        lastMod = null;
        powerups.jumping = 0f;
        powerups.jumpActivated = 0;
        goingBack = false;
        pendingToBeRemoved = false;
        fallOffTheTrack = false;
        GameObject.Layer = BALL_LAYER;
        resetAllForces(true);
        resetAllEffects();
        powerups.ResetEMPAffectedTimer();
    }

    /// <summary>Ends every power-up effect and restores the size at once.</summary>
    public void resetAllEffects()
    {
        // Cancels a cheer still waiting from a jump before the reset.
        _playCrowdSoundSuperJump = 0f;
        restoreSizeIfSmall(true);
        setGhostLayer(false);
        powerups.ResetAllTimers();
    }

    public void restoreBallToStartingLine()
    {
        reinitialise();
        PlayOwnSound(SoundManagerX.SoundClipId.BALL_FLOOR_BOUNCE);
    }
}
