using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>
/// A marble's power-up state: running effect times, the velocity and spin saved across freezes, the jump
/// window and counter, the shrink time and the EMP stun. The effects that make objects come with the power-ups.
/// </summary>
public class BallPowerups
{
    Ball _ball;

    public Vector3 lastVelocity, lastTorque;
    public float _restoreSizeTimer;
    public float jumping;
    public float ramBoosterTimer, speedBoosterTimer, brakeBoosterTimer, ghostBoosterTimer;
    public float ghostFlashingTimer;
    public float EMPAffectedTimer;
    public int jumpActivated;
    /// <summary>The marble's shield object, null without a shield.</summary>
    public object shield;
    public float boxTriggerIndependentBotActionsTimer;

    public Ball owner => _ball;
    public void SetOwner(Ball ball) => _ball = ball;

    public bool isGhost => ghostBoosterTimer > 0f;
    public bool isShrinked => _restoreSizeTimer > 0f;
    public bool isEMPAffected => EMPAffectedTimer > 0f;
    public bool isSpeedBoosterActive => speedBoosterTimer > 0f;
    public bool isBrakeBoosterActive => brakeBoosterTimer > 0f;
    public bool isRamBoosterActive => ramBoosterTimer > 0f;
    public bool isShieldBoosterActive => shield != null;
    public bool IsJumpingTimerRunning => jumping > 0f;

    /// <summary>End of every effect and of the jump; the shield is removed.</summary>
    public void resetAllForces() => ResetAllTimers();

    public void ResetAllTimers()
    {
        brakeBoosterTimer = ghostBoosterTimer = ramBoosterTimer = speedBoosterTimer = ghostFlashingTimer = 0f;
        _restoreSizeTimer = 0f;
        jumping = 0f;
        jumpActivated = 0;
        shield = null;
    }

    /// <summary>The end of a decoy: its destroy sound at a random pitch, at its creator's volume.</summary>
    public void playDecoyDestroySound()
    {
        float pitch = Rng.Value * 4f - 2f;
        float volume = (_ball?.triggered ?? _ball)?.GetSoundVolume() ?? 1f;
        SoundManagerX.instance?.play(SoundManagerX.SoundClipId.SOUND_DECOY_DESTROY, pitch, volume);
    }

    public void ResetBrakeTimer() => brakeBoosterTimer = 0f;

    public void ResetEMPAffectedTimer() => EMPAffectedTimer = 0f;

    public void CheckEMPTimer(float fixedDeltaTime)
    {
        if (EMPAffectedTimer <= 0f) return;
        EMPAffectedTimer -= fixedDeltaTime;
        if (EMPAffectedTimer <= 0f) ResetEMPAffectedTimer();
    }

    /// <summary>Per frame: the shrink runs out only while the owner's gravity is on.</summary>
    public void CheckRestoreSizeTimer(float deltaTime)
    {
        if (_restoreSizeTimer <= 0f || _ball == null || !_ball.getRigibody().UseGravity) return;
        _restoreSizeTimer -= deltaTime;
        if (_restoreSizeTimer <= 0f) resetRestoreSizeTimer(false);
    }

    public void resetRestoreSizeTimer(bool force)
    {
        _restoreSizeTimer = 0f;
        _ball?.restoreSizeIfSmall(force);
    }

    public void setRestoreSizeTimer(float timer) => _restoreSizeTimer = timer;

    /// <summary>The running effects of one physics step: speed and brake pushes and the ghost's flashing.</summary>
    public void processTimers(float fixedDeltaTime)
    {
        if (_ball == null) return;
        if (speedBoosterTimer > 0f) { speedBoosterTimer -= fixedDeltaTime; Push(35f); }
        if (brakeBoosterTimer > 0f) { brakeBoosterTimer -= fixedDeltaTime; Push(-70f); }
        if (ghostBoosterTimer > 0f)
        {
            ghostBoosterTimer -= fixedDeltaTime;
            if (ghostBoosterTimer > 0f)
            {
                ghostFlashingTimer += fixedDeltaTime;
                if (ghostFlashingTimer >= 0.1f)
                {
                    ghostFlashingTimer = 0f;
                    _ball.setMeshColour(!_ball.isGhostMesh);
                }
            }
            else _ball.setGhostLayer(false);
        }
    }

    void Push(float k)
    {
        var body = _ball.getRigibody();
        var v = body.Velocity;
        if (v.LengthSquared() <= 0f) return;
        body.AddImpulse(Vector3.Normalize(v) * k * _ball.extraPowerAddedToSpeedBooster);
    }
}
