using Rolvex.Core;
using Rolvex.Fx;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Race;

public partial class BallPowerups
{
    /// <summary>A kind's cooldown is present in the map and over.</summary>
    bool Ready(PowerupType kind) => _powerUpTimers.TryGetValue(kind, out float left) && left <= 0f;

    void StartCooldown(PowerupType kind) => _powerUpTimers[kind] = PowerUpsManager.Cooldown(kind);

    /// <summary>
    /// The player's marble presses its HUD button instead of acting (the button fires through the player's
    /// manager); true when it did.
    /// </summary>
    bool PressedForPlayer(PowerupType kind)
    {
        if (!isPlayer) return false;
        AssetsManager.instance?.pressPowerupButtonByType(kind);
        return true;
    }

    /// <summary>A speed boost of a computer marble; false while cooling down or for the player's marble.</summary>
    public bool Speed()
    {
        if (!Ready(PowerupType.SPEED) || PressedForPlayer(PowerupType.SPEED)) return false;
        _ball.showTrail = true;
        speedBoosterTimer = PowerUpsManager.EffectTime(PowerupType.SPEED);
        _ball.PlayOwnSound(SoundClipId.ROCKET, 0.5f);
        StartCooldown(PowerupType.SPEED);
        Recorded(PowerupType.SPEED);
        return true;
    }

    /// <summary>A jump of a computer marble; false while cooling down, without gravity or for the player's marble.</summary>
    public bool Jump()
    {
        if (!Ready(PowerupType.JUMP) || !_ball.getRigibody().UseGravity || PressedForPlayer(PowerupType.JUMP)) return false;
        jump(1f, _ball.GetJumpExplosionDirection());
        SoundManagerX.instance?.play(SoundClipId.JUMP, 0.5f);
        StartCooldown(PowerupType.JUMP);
        Recorded(PowerupType.JUMP);
        return true;
    }

    /// <summary>A shrink of a computer marble; refused while cooling down, on a block that ends a shrink, without gravity.</summary>
    public bool Shrink()
    {
        if (!Ready(PowerupType.SHRINK) || _ball.isOnShrinkEndingBlock()
            || !_ball.getRigibody().UseGravity || PressedForPlayer(PowerupType.SHRINK)) return false;
        _ball.setSize(SHRINK_SIZE, PowerUpsManager.EffectTime(PowerupType.SHRINK), true);
        SoundManagerX.instance?.play(SoundClipId.BALL_SIZE_REDUCE, 0.3f);
        StartCooldown(PowerupType.SHRINK);
        Recorded(PowerupType.SHRINK);
        return true;
    }

    /// <summary>A ghost of a computer marble. Reports inversely: false when the ghost was activated.</summary>
    public bool ActivateGhost()
    {
        if (!_powerUpTimers.TryGetValue(PowerupType.GHOST, out float left) || left > 0f) return true;
        if (PressedForPlayer(PowerupType.GHOST)) return true;
        ghostBoosterTimer = PowerUpsManager.EffectTime(PowerupType.GHOST);
        ghostFlashingTimer = 0f;
        _ball.setGhostLayer(true);
        SoundManagerX.instance?.play(SoundClipId.SPEED_BOOSTER_BUTTON, 0.3f);
        StartCooldown(PowerupType.GHOST);
        Recorded(PowerupType.GHOST);
        return false;
    }

    /// <summary>The effect of a kind without its guard (the independent rules and playback set the cooldown themselves).</summary>
    internal bool RunEffect(PowerupType kind)
    {
        switch (kind)
        {
            case PowerupType.DECOY: decoy(); break;
            case PowerupType.BRICK_WALL: placeBrickWall(); break;
            case PowerupType.SHIELD: activateShield(); break;
            case PowerupType.SHOCKWAVE: shockwaveEffect(); break;
            case PowerupType.RAM: Ram(); break;
            case PowerupType.EMP: EMPEffect(); break;
            case PowerupType.BRAKE: Brake(); break;
            case PowerupType.BOMB: dropRollingBomb(); break;
            default: return false;
        }
        return true;
    }

    /// <summary>Playback of a recorded POWERUP_USAGE of the owner.</summary>
    public void triggerFromSimulationControl(byte p)
    {
        var kind = (PowerupType)p;
        if (isPlayer)
        {
            AssetsManager.instance?.pressPowerupButtonByType(kind);
            return;
        }
        switch (kind)
        {
            case PowerupType.SPEED: Speed(); return;
            case PowerupType.SHRINK: Shrink(); return;
            case PowerupType.JUMP: Jump(); return;
            case PowerupType.GHOST: ActivateGhost(); break;
            default: if (!RunEffect(kind)) return; break;
        }
        StartCooldown(kind);
    }
}
