using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Powerups;

/// <summary>
/// A computer marble that fires a full-strength boost or jump on a guarded piece of a master line stays on the
/// track; a jump is a hop that rises well clear of the lane (of a marble ahead, of an obstacle's parts) and lands
/// in it again.
/// </summary>
public class GuardedPipeTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public GuardedPipeTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    public static TheoryData<string, PowerupType> Pieces => new()
    {
        { "PIPE_CURVE_L", PowerupType.JUMP },
        { "PIPE_CURVE_R", PowerupType.SPEED },
        { "PIPE_RAMP", PowerupType.JUMP },
        { "PIPE_STEEP", PowerupType.SPEED },
        { "PIPE_STRAIGHT", PowerupType.JUMP },
        { "JUNCTION_1TO3", PowerupType.JUMP },
        { "SHUFFLER_PLAIN", PowerupType.JUMP },
        { "SHUFFLER_SLIDING_BARS", PowerupType.JUMP },
        { "RAIL_RAMP", PowerupType.SPEED },
        { "RAIL_STRAIGHT", PowerupType.JUMP },
    };

    /// <summary>
    /// Height of the marble's centre over the lane axis of the block it is on, along the lane's up direction at the
    /// nearest point of the axis (lane 0 of the block; NaN off a kit piece).
    /// </summary>
    static float OverAxis(Ball ball)
    {
        var block = ball.getCurrentBlock();
        var path = block == null ? null : ShapeCatalogue.Find(block.typeDto.name)?.Path;
        if (path == null) return float.NaN;
        var local = block.Transform.InverseTransformPoint(ball.getRigibody().Position);
        var frame = Enumerable.Range(0, 101).Select(i => path(i / 100f)).MinBy(f => Vector3.DistanceSquared(f.Origin, local));
        return Vector3.Dot(local - frame.Origin, frame.Up);
    }

    /// <summary>
    /// Where a hop's marble must rise to over the lane axis: its underside clear of the top of a marble ahead (0.03
    /// over the axis) and of the obstacles' parts that reach into the lane (their tops up to 0.08 over it).
    /// </summary>
    const float HOP_CLEAR = 0.08f + 0.03f + KitConstants.MARBLE_RADIUS;

    /// <summary>A computer marble put on the first block of the type on the last master line that has one, rolling; falls counted from the log.</summary>
    static (RaceHarness, Ball, Func<int>) OnBlock(string type, bool guarded = true) =>
        OnBlock(b => b.typeDto.name == type && (!guarded || Stretch(b)));

    static (RaceHarness, Ball, Func<int>) OnBlock(Func<Block, bool> pick)
    {
        var (h, ball, _, falls) = MarbleOnBlock.Put(pick);
        return (h, ball, falls);
    }

    /// <summary>Pieces a boosted marble crosses after the one it fires on.</summary>
    const int STRETCH = 4;

    /// <summary>The block and the pieces after it are guarded: the stretch the marble is watched on (open pieces may follow).</summary>
    static bool Stretch(Block block)
    {
        var node = block.path;
        for (int i = 0; i <= STRETCH; i++)
        {
            if (node?.block == null || ShapeCatalogue.Find(node.block.typeDto.name)?.Lid != true) return false;
            node = node.outs.Count > 0 ? node.outs[0] : null;
        }
        return true;
    }

    static void Fire(Ball ball, PowerupType kind)
    {
        if (kind == PowerupType.JUMP) ball.powerups.jump(1f, ball.GetJumpExplosionDirection());
        else
        {
            ball.showTrail = true;
            ball.powerups.speedBoosterTimer = PowerUpsManager.EffectTime(PowerupType.SPEED);
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_full_strength_power_up_on_a_guarded_piece_keeps_the_marble_on_the_track(string type, PowerupType kind)
    {
        var (h, ball, falls) = OnBlock(type);
        float apex = float.MinValue;
        int step = ball.step;
        Fire(ball, kind);
        // a boost pushes along the velocity: a marble thrown back by an obstacle is driven back up the track until
        // the boost runs out, and then rolls down again
        for (int i = 0; i < 20 * 60 && ball.step <= step + STRETCH; i++)
        {
            h.Step();
            float over = OverAxis(ball);
            if (!float.IsNaN(over)) apex = MathF.Max(apex, over);
        }
        output.WriteLine($"{type} {kind}: apex {apex:0.00} m over the lane axis");
        Assert.Equal(0, falls());
        Assert.True(ball.step > step, $"the marble did not roll on from step {step}: at {ball.getRigibody().Position} on {ball.getCurrentBlock()?.typeDto?.name}, v {ball.getRigibody().Velocity}");
        if (kind == PowerupType.JUMP) Assert.True(apex > HOP_CLEAR, $"the jump rose only to {apex:0.00} m over the lane axis");
        // the guard caught it: the marble never rose above its pipe's lid
        Assert.True(apex < PieceMeshes.LID_HEIGHT, $"rose to {apex:0.00} m over the lane axis");
    }

    /// <summary>A marble shrunk on the piece before a rail is back at its full size soon after it rolls onto it, and rolls on.</summary>
    [Theory]
    [InlineData("RAIL_STRAIGHT")]
    [InlineData("RAIL_RAMP")]
    public void A_shrink_ends_as_the_marble_rolls_onto_a_rail(string type)
    {
        var (h, ball, falls) = OnBlock(b => b.path.outs.Count == 1 && b.path.outs[0].block?.typeDto?.name == type);
        var target = ball.getCurrentBlock().path.outs[0].block;
        ball.setSize(BallPowerups.SHRINK_SIZE, PowerUpsManager.EffectTime(PowerupType.SHRINK), true);
        int entered = -1, grown = -1;
        for (int i = 0; i < 8 * 60 && ball.step <= target.path.step; i++)
        {
            h.Step();
            if (entered < 0 && ball.getCurrentBlock() == target) entered = h.Frames;
            if (entered >= 0 && grown < 0 && !ball.IsSmallerThanDefault()) grown = h.Frames;
        }
        Assert.Equal(0, falls());
        Assert.True(entered >= 0, $"the marble never reached the {type}: on {ball.getCurrentBlock()?.typeDto?.name} at {ball.getRigibody().Position}");
        Assert.True(grown >= 0, $"still small after the {type}");
        Assert.InRange(grown - entered, 0, 30);
        Assert.True(ball.step > target.path.step, $"the marble did not roll on past the {type}");
    }

    [Theory]
    [InlineData("PIPE_STRAIGHT", true)]
    [InlineData("RAIL_STRAIGHT", false)]
    [InlineData("SUPER_LOOP", false)] // without gravity
    [InlineData("SHUFFLER_TILT_BARS", true)]
    [InlineData("PIPE_STEEP", true)]
    public void A_shrink_is_refused_on_a_rail_and_without_gravity_only(string type, bool fires)
    {
        var (h, ball, falls) = OnBlock(type, guarded: false);
        ball.powerups.updatePowerUpTimers(100f);
        Assert.Equal(type, ball.getCurrentBlock()?.typeDto?.name);
        Assert.Equal(fires, ball.powerups.Shrink());
        Assert.Equal(fires, ball.IsSmallerThanDefault());
        falls();
    }
}
