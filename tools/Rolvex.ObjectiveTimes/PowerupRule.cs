using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.ObjectiveTimes;

/// <summary>
/// The player's power-ups by a fixed rule, in every physics step of a race, fired as the player's power-up manager
/// fires them: SPEED (3 s of forward push, then 15 s to charge) as soon as it is charged while the marble rolls on
/// the track slower than the rule's speed (a push at speed or in the air throws the marble off the track), and from
/// level 16 GHOST (4 s through the other marbles, every 12 s) as soon as it is charged. The other kinds are not
/// fired: BRAKE and SHRINK slow the marble, and the effects of the rest are not built yet.
/// </summary>
public sealed class PowerupRule : Component
{
    const float StartCharge = 0.5f;
    const float SpeedTime = 3f, SpeedCooldown = 15f;
    const float GhostTime = 4f, GhostCooldown = 12f;
    const int GhostLevel = 16;

    RaceState state;
    bool ghost;
    float slowSpeed, speedCharge, ghostCharge;

    /// <summary>The rule for the player's marble of a race of the level; SPEED fires below the given speed.</summary>
    public void Set(RaceState race, int level, float fireBelowSpeed)
    {
        state = race;
        ghost = level >= GhostLevel;
        slowSpeed = fireBelowSpeed;
        speedCharge = ghostCharge = StartCharge;
    }

    public override void FixedUpdate()
    {
        if (state == null || !state.raceRunning) return;
        var ball = state.selectedBall;
        float dt = Time.FixedDeltaTime;
        speedCharge -= dt;
        ghostCharge -= dt;
        if (ball == null || !ball.visible || !ball.racing) return;
        if (speedCharge <= 0f && !ball.hasntCollidedTimer(3) && ball.getRigibody().Velocity.Length() < slowSpeed)
        {
            ball.showTrail = true;
            ball.powerups.speedBoosterTimer = SpeedTime;
            speedCharge = SpeedCooldown;
        }
        if (ghost && ghostCharge <= 0f)
        {
            ball.powerups.ghostBoosterTimer = GhostTime;
            ball.setGhostLayer(true);
            ghostCharge = GhostCooldown;
        }
    }
}
