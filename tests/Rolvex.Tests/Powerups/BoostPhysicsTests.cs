using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;
using static Rolvex.Tests.Powerups.FlatTrack;

namespace Rolvex.Tests.Powerups;

/// <summary>What a speed boost and a jump do to a computer marble of mass 75 on the flat track, in numbers.</summary>
public class BoostPhysicsTests
{
    /// <summary>A computer marble rolling along +z (the first marble is the player's, in another lane).</summary>
    static (FlatTrack, Ball) Rolling(PowerupType kind)
    {
        var t = new FlatTrack();
        t.Marble(-4f);
        var b = t.Marble(0f, 0f, kind);
        t.Run(0.1f);
        t.CooldownsOver();
        return (t, b);
    }

    [Fact]
    public void A_speed_boost_adds_its_push_of_35_over_mass_75_in_every_step()
    {
        var (t, b) = Rolling(PowerupType.SPEED);
        float before = Speedometer(b);
        Assert.True(b.powerups.Speed());
        const int steps = 30;
        t.Run(steps / 60f);
        float perStep = (Speedometer(b) - before) / steps;
        // the impulse adds 35/75 m/s along the motion; rolling without slipping turns 2/7 of it into spin
        Assert.InRange(perStep, 35f / Ball.MASS * 5f / 7f * 0.9f, 35f / Ball.MASS);
        Assert.InRange(b.powerups.speedBoosterTimer, 2.4f, 2.6f);
    }

    [Fact]
    public void A_jump_lifts_the_marble_by_the_explosion_force_over_one_step_with_its_fall_off()
    {
        var (t, b) = Rolling(PowerupType.JUMP);
        float y0 = Pos(b).Y;
        var direction = b.GetJumpExplosionDirection();
        Assert.True(b.powerups.Jump());
        // the force (1 x 100000 + 50000) x 1.25 acts for one fixed step from 5 m below and 1 m behind the marble,
        // reduced linearly over the radius of 15
        var away = direction + new Vector3(0f, 5f, 0f);
        float expected = 187500f * MarbleBody.EXPLOSION_SHARE * (1f - away.Length() / 15f) * Time.FixedStep / Ball.MASS * away.Y / away.Length();
        float vy = 0f, peak = y0;
        for (int i = 0; i < 6 * 60; i++)
        {
            t.Run(1f / 60f);
            vy = MathF.Max(vy, b.getRigibody().Velocity.Y);
            peak = MathF.Max(peak, Pos(b).Y);
        }
        Assert.InRange(vy, expected * 0.95f, expected * 1.02f);
        // a free flight under gravity g against the marble's linear drag k: v/k - g/k² ln(1 + k v/g)
        const float g = 9.81f, k = MarbleTemplate.DRAG;
        float height = expected / k - g / (k * k) * MathF.Log(1f + k * expected / g);
        Assert.InRange(peak - y0, height * 0.95f, height * 1.05f);
    }
}
