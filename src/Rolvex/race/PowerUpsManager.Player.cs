/*
 * Fires the player's power-ups from button presses and keeps the speed and ghost looks in step
 * with the marble. A press goes through executePowerup to the method of its kind, which checks
 * Usable, counts the use, applies the effect to the marble's powerups and returns whether it
 * happened; only then is the button restarted and the objective told. The two process methods poll
 * the marble's state instead, so the speed and ghost looks begin and end there and not in the
 * firing methods.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Fx;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Race;

public partial class PowerUpsManager
{
    /// <summary>
    /// These three are looked up anew at each access and give null when there is no race, so
    /// methods copy the player into a local before testing and using it.
    /// </summary>
    static RaceState race => RaceState.instance;
    static Ball player => race?.selectedBall;
    static ICameraFollow camera => race?.cameraFollow;

    /// <summary>The player's power-up of a pressed HUD button: refused while the button charges or the marble is stunned.</summary>
    public void executePowerup(PowerupType powerup)
    {
        // During playback a press is dropped without a sound, a count or a cooldown.
        if (SimulationControl.playback) return;
        var button = AssetsManager.instance?.getPowerupButtonByType(powerup);
        if (button == null || player == null) return;
        if (!button.charged || player.powerups.isEMPAffected)
        {
            RaceSound(SoundClipId.COUNTUP);
            return;
        }
        // Each arm returns false when its own checks refuse the use, and a kind with no arm does
        // the same. The jump direction is worked out before jump runs its checks, which relies on
        // the null test of player above.
        bool done = powerup switch
        {
            PowerupType.SPEED => speedBooster(),
            PowerupType.SHRINK => shrink(0.1f),
            PowerupType.JUMP => jump(1f, player.GetJumpExplosionDirection()),
            PowerupType.GHOST => ghostBooster(1f),
            PowerupType.DECOY => decoy(),
            PowerupType.BRICK_WALL => placeBrickWall(),
            PowerupType.SHIELD => shield(),
            PowerupType.SHOCKWAVE => shockwave(),
            PowerupType.RAM => Ram(),
            PowerupType.EMP => EMP(),
            PowerupType.BRAKE => Brake(),
            PowerupType.BOMB => rollingBomb(),
            _ => false,
        };
        if (!done) return;
        // Reached only after a use that took effect, so a refused press leaves the button charged
        // and it can be pressed again at once.
        button.restart(0f);
        Objectives.UpdateTarget(TargetType.USE_POWER_IN_TRACK, Progression.RaceIndex, (long)powerup);
    }

    /// <summary>Uses left, a player's marble and a visible one; COUNTUP otherwise when <paramref name="countUp"/>.</summary>
    bool Usable(PowerupType type, bool countUp, bool needsUses = true, bool racing = false, bool needsGravity = false)
    {
        // The null test has to stay ahead of the reads of b, as && stops at the first failure.
        // With a limit of 3 and 3 uses counted, the amount left is 0 and the use is refused,
        // unless needsUses is false.
        var b = player;
        bool ok = (!needsUses || getAmountLeft(type) > 0) && b != null && b.visible
            && (!racing || b.racing) && (!needsGravity || b.getRigibody().UseGravity);
        if (!ok && countUp) RaceSound(SoundClipId.COUNTUP);
        return ok;
    }

    /// <summary>
    /// Lowers getAmountLeft by one without checking anything, so call it only once Usable has
    /// passed.
    /// </summary>
    bool Used(PowerupType type)
    {
        increaseTimesUsedCounter(type);
        return true;
    }

    public bool speedBooster()
    {
        if (!Usable(PowerupType.SPEED, true, racing: true)) return false;
        Used(PowerupType.SPEED);
        var b = player;
        b.showTrail = true;
        // Sets the timer and does not add to it: a use with time still left starts again from the
        // full effect time. The rocket sound and the button's flash come from
        // processSpeedBoosterEffect.
        b.powerups.speedBoosterTimer = EffectTime(PowerupType.SPEED);
        camera?.zoomOutroBall(5f, 1f, false);
        Vibrate();
        b.powerups.Recorded(PowerupType.SPEED);
        return true;
    }

    public bool shrink(float power)
    {
        var b = player;
        // Usable is asked to stay silent because this branch plays COUNTUP for both reasons;
        // otherwise it would sound twice. It also comes first so that a null marble never reaches
        // the block test.
        if (!Usable(PowerupType.SHRINK, false) || b.isOnShrinkEndingBlock())
        {
            RaceSound(SoundClipId.COUNTUP);
            return false;
        }
        Used(PowerupType.SHRINK);
        b.setSize(BallPowerups.SHRINK_SIZE, EffectTime(PowerupType.SHRINK), true);
        RaceSound(SoundClipId.BALL_SIZE_REDUCE);
        Flash(PowerupType.SHRINK, true);
        camera?.zoomIntroBall(true, 0.15f, 3f);
        SlowDown(0.25f);
        Vibrate();
        b.powerups.Recorded(PowerupType.SHRINK);
        return true;
    }

    public bool jump(float power, Vector3 direction)
    {
        // Gravity is required but racing is not, so a visible marble whose racing flag is off can
        // still jump.
        if (!Usable(PowerupType.JUMP, true, needsGravity: true)) return false;
        Used(PowerupType.JUMP);
        var b = player;
        b.powerups.jump(1f, direction);
        camera?.zoomIntroBall(true, 0.1f, 3f);
        SlowDown(0.25f);
        b.showTrail = true;
        RaceSound(SoundClipId.JUMP);
        Vibrate();
        Flash(PowerupType.JUMP, true);
        b.powerups.Recorded(PowerupType.JUMP);
        return true;
    }

    public bool ghostBooster(float power)
    {
        if (!Usable(PowerupType.GHOST, true, racing: true)) return false;
        Used(PowerupType.GHOST);
        var b = player;
        b.showTrail = true;
        b.powerups.ghostBoosterTimer = EffectTime(PowerupType.GHOST);
        // The layer changes at once, while the x-ray look, its sound and the flash wait for
        // processGhostEffect to see isGhost.
        b.setGhostLayer(true);
        Vibrate();
        b.powerups.Recorded(PowerupType.GHOST);
        return true;
    }

    /// <summary>The kinds whose effect records itself: a player's marble, visible; no use count is needed.</summary>
    bool Effect(PowerupType type, Action<BallPowerups> effect, bool flashing = false)
    {
        // Refuses silently. A use is still counted below, but the count can't block these kinds
        // because needsUses is false.
        if (!Usable(type, false, needsUses: false)) return false;
        Used(type);
        effect(player.powerups);
        Flash(type, flashing);
        Vibrate();
        return true;
    }

    public bool decoy() => Effect(PowerupType.DECOY, p => p.decoy());
    public bool placeBrickWall() => Effect(PowerupType.BRICK_WALL, p => p.placeBrickWall());
    /// <summary>
    /// Passes flashing as true, unlike the other callers of Effect, whose default of false switches
    /// the button's flashing off.
    /// </summary>
    public bool shield() => Effect(PowerupType.SHIELD, p => p.activateShield(), flashing: true);
    public bool EMP() => Effect(PowerupType.EMP, p => p.EMPEffect());
    public bool rollingBomb() => Effect(PowerupType.BOMB, p => p.dropRollingBomb());

    public bool shockwave()
    {
        // Camera and slow-down come after the check, so a refused shockwave leaves both untouched.
        if (!Effect(PowerupType.SHOCKWAVE, p => p.shockwaveEffect())) return false;
        camera?.zoomOutroBall(1f, 0.5f, false);
        SlowDown(0.2f);
        return true;
    }

    public bool Ram()
    {
        // A refusal makes no sound here. The button's flash is left to processSpeedBoosterEffect,
        // which shows the same effect object for a ram as for a boost.
        if (!Usable(PowerupType.RAM, false, racing: true)) return false;
        Used(PowerupType.RAM);
        player.powerups.Ram();
        SlowDown(0.1f);
        camera?.zoomOutroBall(1f, 0.5f, false);
        Vibrate();
        return true;
    }

    public bool Brake()
    {
        // Needs gravity on top of racing, and unlike Ram it answers a refusal with COUNTUP.
        if (!Usable(PowerupType.BRAKE, true, racing: true, needsGravity: true)) return false;
        Used(PowerupType.BRAKE);
        player.powerups.Brake();
        SlowDown(0.1f);
        camera?.zoomOutroBall(1f, 0.5f, false);
        Vibrate();
        return true;
    }

    /// <summary>Every physics step: the speed effect object is shown while the player's marble boosts or rams, on the marble.</summary>
    public void processSpeedBoosterEffect()
    {
        var b = player;
        var effect = AssetsManager.instance?.speedBoosterEffect;
        if (effect == null) return;
        bool show = b != null && b.visible && (b.powerups.isSpeedBoosterActive || b.powerups.isRamBoosterActive);
        // The object's active flag remembers the last step, so sound and flash run once, when it
        // goes from hidden to shown. A ram that begins during a boost therefore triggers neither,
        // and if both are active at the start the boost wins.
        if (show && !effect.ActiveSelf)
        {
            effect.SetActive(true);
            if (b.powerups.isSpeedBoosterActive)
            {
                SoundManagerX.instance?.play(SoundClipId.ROCKET, 1f);
                Flash(PowerupType.SPEED, true);
            }
            else if (b.powerups.isRamBoosterActive) Flash(PowerupType.RAM, false);
        }
        else if (!show && effect.ActiveSelf) effect.SetActive(false);
        // Runs on each step while shown, the first included, so the object follows the marble's
        // body. A true show already implies that b is not null.
        if (show) effect.Transform.Position = b.getRigibody().Position;
    }

    /// <summary>Every physics step: the ghost look follows the player's marble's ghost time.</summary>
    public void processGhostEffect(MaterialManager materials)
    {
        var b = player;
        if (b == null || materials == null) return;
        // Compares the wanted state with the one the materials hold, so a ghost time lasting 200
        // steps starts the x-ray once and stops it once.
        if (b.powerups.isGhost && !materials._ghost)
        {
            materials.startXray();
            RaceSound(SoundClipId.SPEED_BOOSTER_BUTTON);
            Flash(PowerupType.GHOST, true);
        }
        else if (!b.powerups.isGhost && materials._ghost)
        {
            materials.stopXray();
            RaceSound(SoundClipId.SPEED_BOOSTER_BUTTON_INV);
        }
    }

    /// <summary>
    /// Does nothing when there is no registry or no button of that kind, so an effect can run
    /// without its button.
    /// </summary>
    static void Flash(PowerupType type, bool on) => AssetsManager.instance?.getPowerupButtonByType(type)?.showFlashing(on);
    static void Vibrate() => SoundManagerX.instance?.vibrate();
    static void SlowDown(float seconds) => TimeManager.instance?.slowsDown(seconds);
    static void RaceSound(SoundClipId id) => SoundManagerX.instance?.play(id, 1f);
}
