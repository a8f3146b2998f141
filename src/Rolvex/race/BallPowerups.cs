using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Race;

/// <summary>
/// A marble's power-up state: the running effect times, the velocity and spin saved across jumps and freezes,
/// the shield, the jump window and counter, a rolling bomb's fuse, the EMP stun, and the computer opponent's
/// cooldowns and queued actions. The effects are the same for every marble, whoever fires them.
/// </summary>
public partial class BallPowerups
{
    /// <summary>The size of a shrunk marble.</summary>
    public const float SHRINK_SIZE = 0.1f;
    /// <summary>Seconds a marble is stunned by an EMP field.</summary>
    public const float EMP_STUN_SECONDS = 5f;

    Ball _ball;
    List<BotAction> _botActions = new();
    readonly Dictionary<PowerupType, float> _powerUpTimers = new();

    public Vector3 lastVelocity, lastTorque;
    public float boxTriggerIndependentBotActionsTimer;
    public float _restoreSizeTimer;
    public float jumping;
    public float ramBoosterTimer, speedBoosterTimer, brakeBoosterTimer, ghostBoosterTimer;
    public float ghostFlashingTimer;
    public float EMPAffectedTimer;
    public float rollingBombTimer;
    public int rollingBombSwapCounter;
    public int jumpActivated;
    /// <summary>The marble's shield object, null without a shield.</summary>
    public MagicShield shield;
    public int respawnRing;

    public Ball owner => _ball;
    public IReadOnlyList<BotAction> botActions => _botActions;
    public IReadOnlyDictionary<PowerupType, float> powerUpTimers => _powerUpTimers;

    public bool isGhost => ghostBoosterTimer > 0f;
    public bool isShrinked => _restoreSizeTimer > 0f;
    public bool isEMPAffected => EMPAffectedTimer > 0f;
    public bool isSpeedBoosterActive => speedBoosterTimer > 0f;
    public bool isBrakeBoosterActive => brakeBoosterTimer > 0f;
    public bool isRamBoosterActive => ramBoosterTimer > 0f;
    public bool isShieldBoosterActive => shield != null;
    public bool IsJumpingTimerRunning => jumping > 0f;

    bool isPlayer => _ball != null && _ball.IsLocalPlayer;
    static RaceState race => RaceState.instance;

    /// <summary>Empties the action queue and ends every effect and the jump; the shield is removed.</summary>
    public void resetAllForces()
    {
        _botActions = new List<BotAction>();
        ResetAllTimers();
    }

    /// <summary>As <see cref="resetAllForces"/>, keeping the action queue.</summary>
    public void ResetAllTimers()
    {
        brakeBoosterTimer = ghostBoosterTimer = ramBoosterTimer = speedBoosterTimer = ghostFlashingTimer = 0f;
        _restoreSizeTimer = 0f;
        jumping = 0f;
        jumpActivated = 0;
        removeShield();
    }

    public void ResetBrakeTimer() => brakeBoosterTimer = 0f;

    /// <summary>End of the stun; the player's buttons come back to full opacity.</summary>
    public void ResetEMPAffectedTimer()
    {
        EMPAffectedTimer = 0f;
        if (isPlayer) AssetsManager.instance?.setPowerupButtonsTransparency(1f);
    }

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

    /// <summary>The running effects at the end of the owner's physics step: pushes, the ram's hits, the ghost's flashing, a bomb's fuse.</summary>
    public void processTimers(float fixedDeltaTime)
    {
        if (_ball == null) return;
        float t = fixedDeltaTime;
        if (speedBoosterTimer > 0f) { speedBoosterTimer -= t; Push(35f); }
        if (brakeBoosterTimer > 0f) { brakeBoosterTimer -= t; Push(-70f); }
        if (_ball.isRollingBomb) Push(10f);
        if (ramBoosterTimer > 0f)
        {
            ramBoosterTimer -= t;
            Push(70f);
            respawnRing--;
            if (respawnRing <= 0)
            {
                ramEverythingOnFront();
                respawnRing = 2;
                var body = _ball.getRigibody();
                var ring = PowerupObjects.Make(PowerupObjects.RING, PowerupObjects.BallsContainer, body.Position);
                var v = body.Velocity;
                if (ring != null && v.LengthSquared() > 0f) ring.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
            }
        }
        if (ghostBoosterTimer > 0f)
        {
            ghostBoosterTimer -= t;
            if (ghostBoosterTimer > 0f)
            {
                ghostFlashingTimer += t;
                if (ghostFlashingTimer >= 0.1f)
                {
                    ghostFlashingTimer = 0f;
                    _ball.setMeshColour(!_ball.isGhostMesh);
                }
            }
            else _ball.setGhostLayer(false);
        }
        if (_ball.isRollingBomb) BombFuseStep(t);
    }

    /// <summary>
    /// An impulse along the velocity's direction, scaled by the owner's booster strength.
    /// </summary>
    void Push(float k)
    {
        var body = _ball.getRigibody();
        var v = body.Velocity;
        if (v.LengthSquared() <= 0f) return;
        body.AddImpulse(Vector3.Normalize(v) * k * _ball.extraPowerAddedToSpeedBooster);
    }

    /// <summary>A POWERUP_USAGE of the owner on the static recorder and the race's own one; logged.</summary>
    internal void Recorded(PowerupType kind)
    {
        SimulationControl.recorder.RecordPowerup(_ball, kind);
        race?.game?.recorder?.RecordPowerup(_ball, kind);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Power-up {0} fired by marble {1}{2} at {3:0.00} s",
            kind, _ball.index, isPlayer ? " (player)" : "", TimeManager.instance != null ? TimeManager.instance.raceTime : 0f));
    }

    /// <summary>A sound of the owner: its next audio source, the owner's volume as second parameter.</summary>
    void OwnerSound(SoundClipId id, float p1)
    {
        var source = _ball.getAudioSource();
        var sounds = SoundManagerX.instance;
        if (sounds == null) return;
        sounds.setPreSource(source);
        sounds.play(id, p1, _ball.GetSoundVolume());
    }

    /// <summary>A sound of the owner with its volume as the parameter.</summary>
    void OwnerSound(SoundClipId id) => _ball.PlayOwnSound(id);

    void VibrateForPlayer()
    {
        if (isPlayer) SoundManagerX.instance?.vibrate();
    }

    /// <summary>The end of a decoy: its destroy sound at a random pitch, at its creator's volume.</summary>
    public void playDecoyDestroySound()
    {
        float pitch = Rng.Value * 4f - 2f;
        float volume = (_ball?.triggered ?? _ball)?.GetSoundVolume() ?? 1f;
        SoundManagerX.instance?.play(SoundClipId.SOUND_DECOY_DESTROY, pitch, volume);
    }
}
