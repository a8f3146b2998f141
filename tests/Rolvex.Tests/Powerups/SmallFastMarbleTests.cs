using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Powerups;

/// <summary>
/// A marble shrunk to a tenth of its size and thrown at the track's top speed into the walls of the closed pieces
/// of a master line stays inside them: the contacts, not a speed rule, keep it in.
/// </summary>
public class SmallFastMarbleTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public SmallFastMarbleTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData("PIPE_CURVE_L")]
    [InlineData("PIPE_CURVE_R")]
    [InlineData("PIPE_CURVE_R_3LANES")]
    [InlineData("SUPER_LOOP")]
    public void A_marble_shrunk_to_a_tenth_at_top_speed_stays_inside_a_curve_or_a_loop(string type)
    {
        // a loop is entered from the piece before it; a curve is run into head on
        Func<Block, bool> pick = type == "SUPER_LOOP"
            ? b => b.path.outs.Count == 1 && b.path.outs[0].block?.typeDto?.name == type
            : b => b.typeDto.name == type;
        var (h, ball, block, falls) = MarbleOnBlock.Put(pick, Ball.MAX_SPEED, BallPowerups.SHRINK_SIZE);
        var target = type == "SUPER_LOOP" ? block.path.outs[0].block : block;
        float worst = 0f;
        for (int i = 0; i < 4 * 60 && ball.step <= target.path.step + 1; i++)
        {
            h.Step();
            if (ball.getCurrentBlock() == target) worst = MathF.Max(worst, ball.getRigibody().Velocity.Length());
            Assert.True(ball.IsSmallerThanDefault() || i > 60, "grown back before the piece was run");
        }
        output.WriteLine($"{type}: fastest on the piece {worst:0.0} m/s, now on {ball.getCurrentBlock()?.typeDto?.name}");
        Assert.Equal(0, falls());
        // no speed rule holds a small marble back: it runs a curve near the track's top speed, a loop at the loop's
        // minimum speed of 10 m/s at least
        float least = type == "SUPER_LOOP" ? 0.95f * 10f : 0.8f * Ball.MAX_SPEED;
        Assert.True(worst > least, $"only {worst:0.0} m/s on the {type}");
        Assert.True(ball.step > target.path.step, $"the marble did not roll on past the {type}: on {ball.getCurrentBlock()?.typeDto?.name} at {ball.getRigibody().Position}");
    }
}
