/*
 * Fires power-ups from one marble and measures the outcome against a control marble that starts
 * level with it at the same speed. Set builds a fresh track with three marbles and clears the
 * cooldowns, Fire triggers the kind, and a switch checks what that kind does while FlatTrack.Run
 * advances time. Run rounds to whole frames of 1/60 s, so the end of an effect is checked with a
 * margin around its nominal time. A second theory covers kinds that must leave their cooldown and
 * the list of marbles untouched.
 */
using System.Numerics;
using Rolvex.Race;
using Xunit;
using static Rolvex.Tests.Powerups.FlatTrack;

namespace Rolvex.Tests.Powerups;

/// <summary>Each power-up fired by a computer marble on a flat track, against a marble that fired nothing.</summary>
public class EffectTests
{
    /// <summary>The firing marble, a control marble in the next lane, and a target 1 ahead of the firing marble.</summary>
    sealed record Scene(FlatTrack Track, Ball Firer, Ball Control, Ball Target);

    static Scene Set(PowerupType kind)
    {
        var t = new FlatTrack();
        // FlatTrack selects the first marble made as the player's, so making the control marble
        // first leaves the firing one a computer marble.
        var control = t.Marble(-4f);
        var firer = t.Marble(0f, 0f, kind);
        // close enough for the ram's short cast
        var target = t.Marble(0f, kind == PowerupType.RAM ? 0.6f : 1.2f);
        // The start cooldowns are filled in a marble's first frame, so some frames must run before
        // they are cleared; cleared earlier, they would be filled again before the power-up is
        // fired.
        t.Run(0.1f);
        t.CooldownsOver();
        return new Scene(t, firer, control, target);
    }

    /// <summary>Fires the kind as the opponent logic and playback do: the guarded actions, else the effect with its cooldown.</summary>
    static void Fire(Ball b, PowerupType kind) => b.powerups.triggerFromSimulationControl((byte)kind);

    /// <summary>
    /// A kind added here also needs its own case in the switch below: there is no default, so
    /// without one only its cooldown would be checked.
    /// </summary>
    public static TheoryData<PowerupType> Kinds() => new()
    {
        PowerupType.SPEED, PowerupType.BRAKE, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.GHOST, PowerupType.DECOY,
        PowerupType.BRICK_WALL, PowerupType.SHIELD, PowerupType.SHOCKWAVE, PowerupType.RAM, PowerupType.EMP, PowerupType.BOMB,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_power_up_acts_for_its_effect_time_and_then_cools_down(PowerupType kind)
    {
        var (t, a, c, target) = Set(kind);
        var p = a.powerups;
        // slow, so that the firing marble is still in reach when the field turns active
        if (kind == PowerupType.EMP)
            foreach (var b in new[] { a, c, target }) b.getRigibody().Velocity = new Vector3(0f, 0f, 0.5f);
        Fire(a, kind);
        // Read before any frame runs, while the timer still holds the full charge-up time.
        Assert.Equal(PowerUpsManager.PowerupChargeUpSpeed[(int)kind], p.powerUpTimers[kind]);
        float effect = PowerUpsManager.PowerupEffectTime[(int)kind];
        switch (kind)
        {
            case PowerupType.SPEED:
                Assert.Equal(3f, p.speedBoosterTimer);
                t.Run(1f);
                Assert.True(Speedometer(a) > Speedometer(c) + 3f, $"boosted {Speedometer(a):0.00}, control {Speedometer(c):0.00}");
                // 1 s and 2.05 s make 3.05 s, just past the 3 s of the boost.
                t.Run(2.05f);
                Assert.False(p.isSpeedBoosterActive);
                break;
            case PowerupType.BRAKE:
                // A boost is planted by hand to show that firing the brake ends it. No frame has
                // run since the first firing, so the brake timer still reads its full 1 s.
                p.speedBoosterTimer = 3f;
                Fire(a, kind);
                Assert.False(p.isSpeedBoosterActive);
                Assert.Equal(1f, p.brakeBoosterTimer);
                t.Run(0.3f);
                Assert.True(Speedometer(a) < Speedometer(c) - 1f, $"braking {Speedometer(a):0.00}, control {Speedometer(c):0.00}");
                t.Run(0.75f);
                Assert.False(p.isBrakeBoosterActive);
                break;
            case PowerupType.JUMP:
                Assert.Equal(3f, p.jumping);
                Assert.Equal(10, p.jumpActivated);
                // 18 frames are enough to see the lift while the marble is still in the air; the
                // control marble gives the height and distance of plain rolling.
                t.Run(0.3f);
                Assert.True(Pos(a).Y > Pos(c).Y + 0.4f, $"jumped to {Pos(a).Y:0.00}");
                Assert.True(Pos(a).Z > Pos(c).Z, "the jump goes forward, along the marble's heading");
                Assert.InRange(MathF.Abs(Pos(a).X), 0f, 0.05f);
                break;
            case PowerupType.SHRINK:
                Assert.Equal(0.1f, a.Transform.LocalScale.X);
                t.Run(3.8f);
                Assert.True(p.isShrinked);
                Assert.Equal(0.1f, a.Transform.LocalScale.X);
                // The shrink ends between 3.8 s and 4.1 s, but the flag falling does not mean the
                // size is back: that is checked only after another 3.1 s.
                t.Run(0.3f);
                Assert.False(p.isShrinked);
                t.Run(3.1f);
                Assert.Equal(Rolvex.Race.Ball.DEFAULT_SIZE, a.Transform.LocalScale.X);
                break;
            case PowerupType.GHOST:
                Assert.Equal(Rolvex.Race.Ball.GHOST_BALL_LAYER, a.GameObject.Layer);
                int swaps = 0;
                bool mesh = a.isGhostMesh;
                // Single frames are run so that no change of mesh is missed. 230 frames are 3.83
                // s, and 30 to 40 swaps mean one about every 6 to 8 frames; the 12 frames
                // afterwards pass the 4 s mark, where layer and mesh must be normal again.
                for (int i = 0; i < 230; i++)
                {
                    t.Run(1f / 60f);
                    if (a.isGhostMesh != mesh) { swaps++; mesh = a.isGhostMesh; }
                }
                Assert.InRange(swaps, 30, 40);
                Assert.Equal(Rolvex.Race.Ball.GHOST_BALL_LAYER, a.GameObject.Layer);
                t.Run(0.2f);
                Assert.Equal(Rolvex.Race.Ball.BALL_LAYER, a.GameObject.Layer);
                Assert.False(a.isGhostMesh);
                break;
            case PowerupType.DECOY:
            {
                var decoy = t.State.balls_fallingdown.Single(b => b.isDecoy);
                Assert.Equal(Rolvex.Race.Ball.DECOY_MESHID, decoy.meshID);
                Assert.Same(a, decoy.triggered);
                // The decoy must still be racing 0.2 s before its effect time ends and be gone 0.2
                // s after it.
                t.Run(effect - 0.2f);
                Assert.Contains(decoy, t.State.balls_fallingdown);
                t.Run(0.4f);
                Assert.DoesNotContain(decoy, t.State.balls_fallingdown);
                break;
            }
            case PowerupType.BRICK_WALL:
            {
                var wall = Find<BrickWall>();
                Assert.True(Pos(a).Z > wall.Transform.Position.Z, "the wall stands behind the marble");
                t.Run(effect - 0.1f);
                Assert.False(wall.disappearing);
                // The wall is not removed at once when its time is up: it may spend a while
                // disappearing, so it is checked 1.1 s after the effect time.
                t.Run(1.2f);
                Assert.True(wall.IsDestroyed, $"disappearing {wall.disappearing} flashes {wall.flashingCount} timeOut {wall.timeOut} limit {wall.timerLimit}");
                break;
            }
            case PowerupType.SHIELD:
                Assert.True(p.isShieldBoosterActive);
                t.Run(1f);
                Assert.Equal(Pos(a), p.shield.Transform.Position);
                // The shockwave comes straight from the neighbouring marble, without Fire. The
                // SHOCKWAVE case shows that it sets jumping to 3 on an unshielded marble at this
                // spacing, so 0 here is the shield's doing.
                target.powerups.shockwaveEffect();
                Assert.Equal(0f, p.jumping);
                t.Run(effect - 1f + 0.05f);
                Assert.False(p.isShieldBoosterActive);
                break;
            case PowerupType.SHOCKWAVE:
                // The target is 1.2 ahead and the control marble 4 to the side, so the wave's
                // reach must lie between the two.
                Assert.Equal(3f, target.powerups.jumping);
                Assert.Equal(0f, c.powerups.jumping);
                Assert.Equal(0f, p.jumping);
                t.Run(0.3f);
                Assert.True(Pos(target).Y > Pos(c).Y + 0.3f, "the target is knocked up");
                break;
            case PowerupType.RAM:
                Assert.Equal(0.25f, p.ramBoosterTimer);
                t.Run(1f / 60f);
                // The hit comes within the first frame, and the range leaves room for the timer of
                // 3 to have lost a frame, 3 - 1/60 = 2.98.
                Assert.InRange(target.powerups.jumping, 2.95f, 3f);
                Assert.Equal(0f, c.powerups.jumping);
                t.Run(0.3f);
                Assert.False(p.isRamBoosterActive);
                Assert.True(Speedometer(a) > Speedometer(c) + 2f);
                break;
            case PowerupType.EMP:
                // The field turns active between 0.9 s and 1.1 s after firing. By then the slowed
                // marbles have rolled about 0.55 m, where 4 m/s would have taken them 4.4 m.
                t.Run(0.9f);
                Assert.False(target.powerups.isEMPAffected);
                t.Run(0.2f);
                Assert.True(target.powerups.isEMPAffected, $"target at {Pos(target)}, field at {Find<ForceField>()?.Transform.Position}");
                Assert.True(p.isEMPAffected, "the firing marble, still in reach, is stunned by its own field");
                Assert.False(c.powerups.isEMPAffected);
                t.Run(5f);
                Assert.False(target.powerups.isEMPAffected);
                Assert.Null(Find<ForceField>());
                break;
            case PowerupType.BOMB:
            {
                var bomb = t.State.balls_fallingdown.Single(b => b.isRollingBomb);
                target.powerups.activateShield();
                t.Run(1f);
                Assert.True(Pos(bomb).Z > Pos(a).Z, "the bomb rolls on ahead of the marble that dropped it");
                t.Run(effect - 1.1f);
                Assert.Contains(bomb, t.State.balls_fallingdown);
                Assert.Equal(0f, target.powerups.jumping);
                // The target is put 1 m from the bomb 0.1 s before the effect time ends, so that
                // it is in reach when the bomb goes off in the next 0.2 s.
                target.getRigibody().Position = Pos(bomb) + new Vector3(0f, 0f, 1f);
                t.Run(0.2f);
                Assert.DoesNotContain(bomb, t.State.balls_fallingdown);
                Assert.True(target.powerups.jumping > 0f, "a bomb knocks shielded marbles");
                break;
            }
        }
    }

    /// <summary>
    /// Inactive objects are searched too, and null means that none is left, which the EMP case
    /// relies on.
    /// </summary>
    static T Find<T>() where T : Rolvex.Engine.Component =>
        Rolvex.Engine.SceneManager.FindFirst<T>(includeInactive: true);

    [Theory]
    [InlineData(PowerupType.COOLDOWN_REDUCTION)]
    [InlineData(PowerupType.SLIME_TRAIL)]
    [InlineData(PowerupType.TELEPORT)]
    [InlineData(PowerupType.LANE_SHIFT)]
    [InlineData(PowerupType.SHRINK_RAY)]
    public void Kinds_without_effect_change_nothing(PowerupType kind)
    {
        var (t, a, _, _) = Set(kind);
        int objects = t.State.balls_fallingdown.Count;
        Fire(a, kind);
        // Set has brought the timer to 0, so any cooldown started by the firing would show. The
        // count of marbles would give away a spawned decoy or bomb, since both join that list.
        Assert.Equal(0f, a.powerups.powerUpTimers[kind]);
        Assert.Equal(objects, t.State.balls_fallingdown.Count);
        Assert.False(a.powerups.isSpeedBoosterActive || a.powerups.isGhost || a.powerups.isShieldBoosterActive);
    }
}
