using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>
/// A pin that fires a power-up on the player's marble when it touches it: a jump towards the pin, a shrink or a
/// speed boost, with the power grown by its elapsed time. Its type and time come from the block's template.
/// </summary>
public sealed class TimerPin : Component
{
    public const float TOTAL_SECS = 6f;
    public const float MAX_TIME = 5.75f;

    /// <summary>The four looks: one is shown, the others hidden.</summary>
    public GameObject jump, shrink, time, speed;
    public PowerupType type = PowerupType.INVALID;
    public GameObject explodeEffect;
    public float elapsedTime;
    public int colour;
    public GameObject soundHit;
    public int soundTick = 2;
    public GameObject pin, icon;

    /// <summary>The player's power-up manager the pin fires through; the race-scene controller's when none is set.</summary>
    public PowerUpsManager manager;

    PowerUpsManager Manager => manager ?? RolvexGame.instance?.powerupsManager;

    public void setType(PowerupType t)
    {
        type = t;
        foreach (var look in new[] { jump, shrink, time, speed }) look?.SetActive(false);
        pin = t switch
        {
            PowerupType.SPEED => speed,
            PowerupType.JUMP => jump,
            PowerupType.SHRINK => shrink,
            _ => null,
        };
        if (pin == null)
        {
            icon = null;
            Log.Info("Type was not found");
            return;
        }
        pin.SetActive(true);
        icon = pin.Transform.ChildCount > 0 ? pin.Transform.GetChild(0).GameObject : null;
    }

    public void increaseTime(float t)
    {
        elapsedTime += t;
        int c = (int)MathF.Floor(elapsedTime * 2f);
        if (c <= 5) colour = c;
    }

    public void destroy() => GameObject.Destroy(GameObject);

    public override void OnCollisionEnter(object contact)
    {
        if (contact is not Collision c) return;
        var player = RaceState.instance?.selectedBall;
        if (player == null || c.Collider?.GetComponentInParent<Ball>() != player) return;
        var powerups = Manager;
        if (powerups == null) return;
        float power = MathF.Min(1f, elapsedTime / MAX_TIME);
        switch (type)
        {
            case PowerupType.JUMP:
                Explode();
                var towards = Transform.Position - player.getRigibody().Position;
                powerups.jump(power, towards.LengthSquared() > 0f ? Vector3.Normalize(towards) : Vector3.Zero);
                break;
            case PowerupType.SHRINK:
                Explode();
                powerups.shrink(power);
                break;
            case PowerupType.SPEED:
                Explode();
                powerups.speedBooster();
                break;
        }
    }

    void Explode()
    {
        if (explodeEffect != null)
        {
            explodeEffect.Transform.Position = Transform.Position;
            explodeEffect.SetActive(true);
        }
        else RaceState.instance?.createSmallExplotion(Transform.Position);
    }
}
