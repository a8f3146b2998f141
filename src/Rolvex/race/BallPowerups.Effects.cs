using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Race;

public partial class BallPowerups
{
    /// <summary>Squared reach of a shockwave (4) and of a bomb (√20).</summary>
    const float SHOCKWAVE_RANGE_SQR = 16f, BOMB_RANGE_SQR = 20f;
    const float RAM_RADIUS = 0.175f, RAM_LENGTH = 0.25f, RAM_CAST = 0.35f;
    readonly RaycastHit[] _ramHits = new RaycastHit[32];

    /// <summary>A jump along <paramref name="direction"/>, only while the owner's gravity is on.</summary>
    public void jump(float power, Vector3 direction)
    {
        var body = _ball.getRigibody();
        if (!body.UseGravity) return;
        StartJumpState(body);
        _ball.ApplyExplosionForce((power * 100000f + 50000f) * 1.25f, body.Position - direction + new Vector3(0f, -5f, 0f), 15f);
        jumping = 3f;
        race?.cameraFollow?.unlock();
        race?.createSmallExplotion(body.Position);
        if (isPlayer && RolvexApp.Current != null) RolvexApp.Current.jumped = true;
        if (race != null) race.forceRefreshColliders = true;
    }

    /// <summary>A knock from <paramref name="shockwavePosition"/> by a shockwave, a ram or a bomb, only while gravity is on.</summary>
    public void jumpShockwave(Vector3 shockwavePosition, float power)
    {
        var body = _ball.getRigibody();
        if (!body.UseGravity) return;
        StartJumpState(body);
        _ball.ApplyExplosionForce(power * 150000f + 100000f, shockwavePosition, 5f);
        if (isPlayer && RolvexApp.Current != null) RolvexApp.Current.jumped = false;
        jumping = 3f;
        race?.cameraFollow?.unlock();
        if (race != null) race.forceRefreshColliders = true;
    }

    void StartJumpState(IBallBody body)
    {
        jumpActivated = 10;
        _ball.jumpingPath = _ball.currentPath;
        lastVelocity = body.Velocity;
        lastTorque = body.AngularVelocity;
    }

    Vector3 Heading
    {
        get
        {
            var v = _ball.getRigibody().Velocity;
            return v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
        }
    }

    /// <summary>A decoy marble leaves the owner with its motion and lives for the DECOY effect time.</summary>
    public void decoy()
    {
        var body = _ball.getRigibody();
        var go = PowerupObjects.Make(MarbleTemplate.NAME, PowerupObjects.BallsContainer, body.Position);
        var d = go?.GetComponent<Ball>();
        if (d == null) return;
        d.triggered = _ball;
        d.initialiseIndex(race?.balls_fallingdown.Count ?? 0);
        d.meshID = Ball.DECOY_MESHID;
        d.isDecoy = true;
        d.racing = true;
        d.setMeshColour(false);
        var db = d.getRigibody();
        db.Position = body.Position;
        db.Rotation = body.Rotation;
        db.AngularVelocity = body.AngularVelocity;
        db.Velocity = body.Velocity;
        d.setKinematic(false);
        d.powerups.lastVelocity = body.Velocity;
        d.powerups.lastTorque = body.AngularVelocity;
        d.SetFrozenTimer(0.2f);
        d.SelfDestructionTimeLimit = PowerUpsManager.EffectTime(PowerupType.DECOY);
        d.currentPath = _ball.currentPath;
        PowerupObjects.SmokePuff(body.Position, 1f);
        race?.AddToFallingDownBallsList(d);
        OwnerSound(SoundClipId.SOUND_DECOY, Rng.Value * 6f);
        VibrateForPlayer();
        Recorded(PowerupType.DECOY);
    }

    /// <summary>A brick wall behind the owner, facing it, for the BRICK_WALL effect time.</summary>
    public void placeBrickWall()
    {
        var pos = _ball.getRigibody().Position;
        var go = PowerupObjects.Make(PowerupObjects.BRICK_WALL, PowerupObjects.TrackContainer, pos - Heading * 0.3f);
        var wall = go?.GetComponent<BrickWall>();
        if (wall != null)
        {
            wall.owner = _ball.GameObject;
            wall.timeOutDelayLimit = PowerUpsManager.EffectTime(PowerupType.BRICK_WALL);
            var look = pos - go.Transform.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 0f) go.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        }
        OwnerSound(SoundClipId.SOUND_BRICK_WALL);
        VibrateForPlayer();
        Recorded(PowerupType.BRICK_WALL);
    }

    /// <summary>Knocks every unshielded, unfinished marble within 4 of the owner.</summary>
    public void shockwaveEffect()
    {
        var pos = _ball.getRigibody().Position;
        var wave = PowerupObjects.Make(PowerupObjects.SHOCKWAVE, PowerupObjects.TrackContainer, pos);
        var follow = wave?.GetComponent<ShockwaveBooster>();
        if (follow != null) follow.ball = _ball;
        var centre = pos + new Vector3(0f, -3f, 0f);
        if (race != null)
            foreach (var b in race.balls_fallingdown.ToArray())
            {
                if (b == _ball || b.powerups.isShieldBoosterActive || b.reachedFinishLine) continue;
                if (Vector3.DistanceSquared(b.getRigibody().Position, pos) / SHOCKWAVE_RANGE_SQR < 1f) b.powerups.jumpShockwave(centre, 1f);
            }
        OwnerSound(SoundClipId.SOUND_SHOCKWAVE);
        VibrateForPlayer();
        Recorded(PowerupType.SHOCKWAVE);
    }

    /// <summary>An EMP field at the owner's position for the EMP effect time.</summary>
    public void EMPEffect()
    {
        var go = PowerupObjects.Make(PowerupObjects.EMP_FIELD, PowerupObjects.TrackContainer, _ball.getRigibody().Position);
        var field = go?.GetComponent<ForceField>();
        if (field != null)
        {
            field.ball = _ball;
            field.EffectLength = PowerUpsManager.EffectTime(PowerupType.EMP);
        }
        OwnerSound(SoundClipId.SOUND_EMP);
        Recorded(PowerupType.EMP);
    }

    /// <summary>A shield bubble on the owner for the SHIELD effect time.</summary>
    public void activateShield()
    {
        removeShieldObject();
        var go = PowerupObjects.Make(PowerupObjects.SHIELD, PowerupObjects.BallsContainer, _ball.getRigibody().Position);
        shield = go?.GetComponent<MagicShield>();
        if (shield != null)
        {
            shield.timer = PowerUpsManager.EffectTime(PowerupType.SHIELD);
            shield.ball = _ball;
        }
        OwnerSound(SoundClipId.SOUND_SHIELD_ON);
        VibrateForPlayer();
        Recorded(PowerupType.SHIELD);
    }

    /// <summary>A rolling bomb ahead of the owner with its motion and the BOMB effect time as fuse.</summary>
    public void dropRollingBomb()
    {
        var body = _ball.getRigibody();
        var go = PowerupObjects.Make(PowerupObjects.BOMB, PowerupObjects.BallsContainer, body.Position + Heading * 0.4f);
        var bomb = go?.GetComponent<Ball>();
        if (bomb == null) return;
        bomb.isDecoy = bomb.isRollingBomb = true;
        bomb.initialiseIndex(race?.balls_fallingdown.Count ?? 0);
        bomb.triggered = _ball;
        bomb.meshID = Ball.DECOY_MESHID;
        bomb.racing = true;
        var bb = bomb.getRigibody();
        bb.Position = go.Transform.Position;
        bb.AngularVelocity = body.AngularVelocity;
        bb.Velocity = body.Velocity;
        bomb.setKinematic(false);
        bomb.powerups.rollingBombTimer = PowerUpsManager.EffectTime(PowerupType.BOMB);
        bomb.defaultScale = new Vector3(Ball.DEFAULT_SIZE_ROLLING_BOMB);
        go.Transform.LocalScale = bomb.defaultScale;
        bomb.currentPath = _ball.currentPath;
        PowerupObjects.SmokePuff(body.Position, 1f);
        race?.AddToFallingDownBallsList(bomb);
        OwnerSound(SoundClipId.SOUND_ROLLING_BOMB_APPEAR, Rng.Value * 6f);
        VibrateForPlayer();
        Recorded(PowerupType.BOMB);
    }

    /// <summary>A ram: the RAM effect time of strong pushes that knock what is ahead.</summary>
    public void Ram()
    {
        _ball.showTrail = true;
        ramBoosterTimer = PowerUpsManager.EffectTime(PowerupType.RAM);
        OwnerSound(SoundClipId.SOUND_RAM);
        Recorded(PowerupType.RAM);
    }

    /// <summary>A brake: a running speed boost ends; backward pushes for the BRAKE effect time.</summary>
    public void Brake()
    {
        speedBoosterTimer = 0f;
        brakeBoosterTimer = PowerUpsManager.EffectTime(PowerupType.BRAKE);
        var go = PowerupObjects.Make(PowerupObjects.BRAKE_EFFECT, PowerupObjects.BallsContainer, _ball.getRigibody().Position);
        if (go != null)
        {
            go.Transform.LocalScale = new Vector3(2f);
            var follow = go.GetComponent<BrakeEffect>();
            if (follow != null) follow.ball = _ball;
        }
        OwnerSound(SoundClipId.SOUND_BRAKE);
        Recorded(PowerupType.BRAKE);
    }

    /// <summary>Knocks the unshielded marbles ahead and tells the walls ahead that they were rammed.</summary>
    public void ramEverythingOnFront()
    {
        foreach (var c in RamHits(RAM_CAST))
        {
            var other = c.GetComponentInParent<Ball>();
            if (other != null)
            {
                if (other != _ball && !other.powerups.isShieldBoosterActive) other.powerups.jumpShockwave(other.getRigibody().Position, 0.3f);
                continue;
            }
            c.GetComponentInParent<BrickWall>()?.hitByRam(_ball);
        }
    }

    /// <summary>The colliders hit by the ram's capsule cast ahead of the owner over <paramref name="distance"/>.</summary>
    List<Collider> RamHits(float distance)
    {
        var found = new List<Collider>();
        var dir = Heading;
        if (dir == Vector3.Zero) return found;
        var p = _ball.getRigibody().Position;
        int n = Physics.CapsuleCastNonAlloc(p, p + dir * RAM_LENGTH, RAM_RADIUS, dir, _ramHits, distance);
        for (int i = 0; i < n; i++)
            if (_ramHits[i].Collider != null && !found.Contains(_ramHits[i].Collider)) found.Add(_ramHits[i].Collider);
        return found;
    }

    /// <summary>One fuse step of a rolling bomb: it blinks faster as the fuse runs down and blows up at 0.</summary>
    void BombFuseStep(float t)
    {
        if (rollingBombTimer <= 0f) return;
        rollingBombTimer -= t;
        if (rollingBombTimer < 3f)
        {
            rollingBombSwapCounter += rollingBombTimer < 1f ? 4 : rollingBombTimer < 2f ? 2 : 1;
            if (rollingBombSwapCounter % 8 == 0) PowerupObjects.SwapBombMesh(_ball);
        }
        if (rollingBombTimer <= 0f) BlowUp();
    }

    void BlowUp()
    {
        var pos = _ball.getRigibody().Position;
        PowerupObjects.SmokePuff(pos, 2f);
        race?.createSmallExplotion(pos);
        OwnerSound(SoundClipId.CANNON_SHOT, -12f);
        SoundManagerX.instance?.vibrate();
        _ball.visible = false;
        race?.cameraFollow?.shake(0.15f);
        if (_ball.triggered != null && _ball.triggered.IsLocalPlayer) TimeManager.instance?.slowsDown(0.25f);
        _ball.removeBallFromRace();
        race?.removeFromRace(_ball);
        if (race == null) return;
        foreach (var b in race.balls_fallingdown.ToArray())
        {
            if (b == _ball || b.reachedFinishLine) continue;
            if (Vector3.DistanceSquared(b.getRigibody().Position, pos) / BOMB_RANGE_SQR < 1f) b.powerups.jumpShockwave(pos, 1f);
        }
    }

    /// <summary>Stunned by an EMP field: every effect ends, the marble is back at full size, its shield goes.</summary>
    public void applyEMP()
    {
        EMPAffectedTimer = EMP_STUN_SECONDS;
        _ball.resetAllForces(false);
        _ball.resetAllEffects();
        processTimers(Time.FixedDeltaTime);
    }

    /// <summary>Destroys the shield object and plays the shield's end.</summary>
    public void removeShield()
    {
        if (shield == null) return;
        removeShieldObject();
        if (_ball != null && !_ball.IsDestroyed) OwnerSound(SoundClipId.SOUND_SHIELD_OFF);
    }

    void removeShieldObject()
    {
        if (shield == null) return;
        shield.ball = null;
        if (!shield.IsDestroyed) GameObject.Destroy(shield.GameObject);
        shield = null;
    }
}
