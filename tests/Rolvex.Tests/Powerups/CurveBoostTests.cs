using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Powerups;

/// <summary>A speed boost pushes on a curve of a master line as it does on a straight: the pipe's wall turns the marble, not a rule.</summary>
public class CurveBoostTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public CurveBoostTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    const int STEPS = 20;

    /// <summary>The speed of a computer marble put at 4 m/s on the piece, after <see cref="STEPS"/> steps with or without a boost.</summary>
    static float SpeedAfter(string type, bool boosted)
    {
        var (h, ball, block, falls) = MarbleOnBlock.Put(b => b.typeDto.name == type);
        if (boosted)
        {
            ball.showTrail = true;
            ball.powerups.speedBoosterTimer = PowerUpsManager.EffectTime(PowerupType.SPEED);
        }
        for (int i = 0; i < STEPS; i++) h.Step();
        Assert.Equal(block, ball.getCurrentBlock());
        Assert.Equal(0, falls());
        return ball.getRigibody().Velocity.Length();
    }

    [Theory]
    [InlineData("PIPE_CURVE_L")]
    [InlineData("PIPE_CURVE_R")]
    public void A_boosted_marble_gains_on_a_curve_at_least_half_of_what_it_gains_on_a_straight(string curve)
    {
        float straight = SpeedAfter("PIPE_STRAIGHT", true) - SpeedAfter("PIPE_STRAIGHT", false);
        float turning = SpeedAfter(curve, true) - SpeedAfter(curve, false);
        output.WriteLine($"gain over {STEPS} steps: straight {straight:0.00} m/s, {curve} {turning:0.00} m/s");
        // 20 pushes of 35 on a mass of 75, of which rolling keeps five sevenths
        Assert.True(straight > 0.8f * STEPS * 35f / Ball.MASS * 5f / 7f, $"a boost on a straight gained only {straight:0.00} m/s");
        Assert.True(turning >= 0.5f * straight, $"a boost on a {curve} gained {turning:0.00} m/s against {straight:0.00} m/s on a straight");
    }
}
