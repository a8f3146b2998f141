using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class Ball
{
    /// <summary>One physics step of the marble: EMP, grow-back, freeze, jump assist, gravity check, speed rules, magnet, effects.</summary>
    public void physicsUpdate(float fixedDeltaTime)
    {
        float dt = fixedDeltaTime;
        if (!visible) return;
        var body = getRigibody();

        powerups.CheckEMPTimer(dt);

        if (_restoringDefaultSize > 0f)
        {
            _restoringDefaultSize -= dt;
            TryGrowBack(_restoringDefaultSize <= 0f);
        }

        if (frozen > 0f)
        {
            frozen -= dt;
            if (frozen <= 0f)
            {
                setKinematic(false);
                body.ColliderEnabled = true;
                body.AngularVelocity = powerups.lastTorque;
                body.Velocity = powerups.lastVelocity;
                PlayOwnSound(SoundManagerX.SoundClipId.BALL_FLOOR_BOUNCE);
                return;
            }
        }

        if (powerups.jumping > 0f) powerups.jumping -= dt;
        if (powerups.jumpActivated >= 1) body.Velocity = StraightenHorizontal(body.Velocity);

        if (isKinematic()) return;

        if (!reachedFinishLine)
        {
            if (_checkForGravityTimeout > 0f)
            {
                _checkForGravityTimeout -= dt;
                if (_checkForGravityTimeout <= 0f)
                {
                    if (_collisionFreeTimer >= 0.35f) body.UseGravity = true;
                    else _checkForGravityTimeout = 1f;
                }
            }
            if (SimulationControl.autoSimulation)
            {
                checkMinMaxVelocity(dt);
                if (isBot() || SimulationControl.AUTO_PLAY) powerups.processBotTimersAndActions(dt);
            }
        }

        if (magnetEnabled) MagnetStep();
        powerups.processTimers(dt);
    }

    /// <summary>Drops the smaller horizontal part of a velocity when it is under a quarter of the larger one.</summary>
    internal static Vector3 StraightenHorizontal(Vector3 v)
    {
        float ax = MathF.Abs(v.X), az = MathF.Abs(v.Z);
        if (az > ax && ax / az < 0.25f) v.X = 0f;
        else if (ax > az && az / ax < 0.25f) v.Z = 0f;
        return v;
    }

    /// <summary>
    /// The minimum and maximum speed rules. Below the minimum the push grows by a fifth every step until the
    /// minimum is reached, then the speed is held at exactly the minimum; above 15 m/s a marble on the track is capped.
    /// A marble that rolls back into a preceding path segment gets no push until it comes forward again.
    /// </summary>
    public void checkMinMaxVelocity(float dt)
    {
        var body = getRigibody();
        if (!ignoreClimbingUp)
        {
            if (_doNotApplyAnyForceTimer > 0f || powerups.jumpActivated >= 1)
            {
                _doNotApplyAnyForceTimer = MathF.Max(0f, _doNotApplyAnyForceTimer - dt);
                return;
            }
            if (body.Velocity.Y > 0.0001f)
            {
                _climbingUpTime += dt;
                if (_climbingUpTime > 0.4f) _doNotApplyAnyForceTimer = _climbingUpTime;
            }
            else _climbingUpTime = MathF.Max(0f, _climbingUpTime - dt);
        }

        var v = body.Velocity;
        float sq = v.LengthSquared();
        var dir = sq > 0f ? v / MathF.Sqrt(sq) : Vector3.Zero;
        float t = Time.FixedStep;
        // the floor pushes along the velocity: a marble knocked back up the track is left to gravity,
        // which brings it back, instead of being driven up against the track block after block
        if (sq < _minSpeedSqr && !goingBack)
        {
            if (minVelocityReached)
            {
                body.Velocity = dir * _minSpeed;
                if (holdMinVelocityTimeout > 0f)
                {
                    holdMinVelocityTimeout -= t;
                    if (holdMinVelocityTimeout <= 0f) setMinSpeed(Block.BlockMinSpeed.MIN_SPEED_ZERO);
                }
            }
            else
            {
                // A push larger than the minimum speed reaches it all the same, so the growth stops there:
                // a marble at rest would otherwise grow the factor past the float range.
                _minSpeedIncreaseFactor = MathF.Min(_minSpeedIncreaseFactor * (t / 0.0166666f) * 1.2f, MathF.Max(_minSpeed, 0.1f));
                var nv = v + dir * _minSpeedIncreaseFactor;
                float nsq = nv.LengthSquared();
                minVelocityReached = nsq >= _minSpeedSqr;
                if (minVelocityReached && nsq > 0f) nv = nv / MathF.Sqrt(nsq) * _minSpeed;
                body.Velocity = nv;
            }
        }
        else if (sq > MAX_SPEED_SQRT && !hasntCollidedTimer(3))
        {
            body.Velocity = dir * MAX_SPEED;
        }
    }

    /// <summary>Applies a block's speed class: its minimum speed with the multipliers of the marble's role.</summary>
    public void setMinSpeed(Block.BlockMinSpeed minSpeed)
    {
        float speed = minSpeed switch
        {
            Block.BlockMinSpeed.MIN_SPEED_RAMP_PIPE => 5.65f,
            Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE => 3f,
            Block.BlockMinSpeed.MIN_SPEED_RAMP_RAIL => 2.75f,
            Block.BlockMinSpeed.MIN_SPEED_FLAT_RAIL => 1.5f,
            Block.BlockMinSpeed.MIN_SPEED_TANK => 0.25f,
            Block.BlockMinSpeed.MIN_SPEED_SUPER_LOOP => 10f,
            Block.BlockMinSpeed.MIN_SPEED_ZERO => 0.25f,
            _ => 5f,
        };
        if (minSpeed == Block.BlockMinSpeed.MIN_SPEED_SUPER_LOOP)
        {
            ignoreClimbingUp = true;
            holdMinVelocityTimeout = 0.5f;
        }
        else
        {
            ignoreClimbingUp = false;
            holdMinVelocityTimeout = 0f;
        }
        _minSpeed = speed * defaultSpeedMultiplier;
        var player = RaceState.instance?.selectedBall;
        if (player != null && player != this && !player.reachedFinishLine)
        {
            int level = Progression.ActiveLevel;
            if (level == 1) _minSpeed *= 0.6f;
            else if (level == 2) _minSpeed *= 0.8f;
        }
        if (isDecoy && !isRollingBomb) _minSpeed *= 0.75f;
        _minSpeedSqr = _minSpeed * _minSpeed;
        if (minSpeed != prevMinSpeed)
        {
            _minSpeedIncreaseFactor = 0.1f;
            prevMinSpeed = minSpeed;
            minVelocityReached = false;
        }
    }

    public float minSpeed => _minSpeed;

    /// <summary>A super loop's entry switches gravity off for at least a second; its exit switches it back on.</summary>
    public void processSuperLoop(bool entrace)
    {
        getRigibody().UseGravity = !entrace;
        _checkForGravityTimeout = entrace ? 1f : 0f;
    }

    /// <summary>In the air for at least that many steps and frames × 1/60 s, while the physics steps by itself.</summary>
    public bool hasntCollidedTimer(int frames) =>
        SimulationControl.autoSimulation && _collisionFreeFrameCounter >= frames && _collisionFreeTimer >= frames * FRAME_SECONDS;

    /// <summary>A block's contact: landing sound, landing from a jump, and the collision-free counters reset.</summary>
    public void resetCollisionFreeTimer()
    {
        if (hasntCollidedTimer(3)) PlayOwnSound(SoundManagerX.SoundClipId.BALL_FLOOR_BOUNCE);
        if (_collisionFreeTimer > 0.2f && powerups.jumpActivated >= 1)
        {
            var body = getRigibody();
            var v = body.Velocity;
            if (v.LengthSquared() >= _minSpeedSqr && v.LengthSquared() > 0f) body.Velocity = Vector3.Normalize(v) * _minSpeed;
            body.AngularVelocity = Vector3.Zero;
            body.AngularDrag = 0f;
            if (IsLocalPlayer && _collisionFreeTimer > 0.7f)
            {
                _playCrowdSoundSuperJump = 0.3f;
                _playCrowdSoundJump = _collisionFreeTimer > 0.9f ? SoundManagerX.SoundClipId.CROWD_SUPER_WOW : SoundManagerX.SoundClipId.CROWD_WOW;
            }
        }
        _collisionFreeFrameCounter = 0;
        _collisionFreeTimer = 0f;
        powerups.jumpActivated = Math.Max(0, powerups.jumpActivated - 1);
    }
}
