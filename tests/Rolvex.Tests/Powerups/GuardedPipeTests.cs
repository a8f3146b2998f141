using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Powerups;

/// <summary>
/// A computer marble that fires a full-strength boost or jump on a guarded piece of a master line stays on the
/// track; an open piece lets the same jump throw it off.
/// </summary>
public class GuardedPipeTests
{
    public static TheoryData<string, PowerupType> Pieces => new()
    {
        { "PIPE_CURVE_L", PowerupType.JUMP },
        { "PIPE_CURVE_R", PowerupType.SPEED },
        { "PIPE_RAMP", PowerupType.JUMP },
        { "PIPE_STEEP", PowerupType.SPEED },
        { "PIPE_STRAIGHT", PowerupType.JUMP },
        { "JUNCTION_1TO3", PowerupType.JUMP },
    };

    /// <summary>A computer marble put on the first block of the type on the last master line that has one, rolling; falls counted from the log.</summary>
    static (RaceHarness, Ball, Func<int>) OnBlock(string type, bool guarded = true)
    {
        var h = Enumerable.Range(0, 200).Reverse().Select(line => new RaceHarness(2, line, seed: 3))
            .First(r => r.Track.allBLocks.Any(b => b.typeDto.name == type && (!guarded || Stretch(b)))).WithoutPowerups();
        h.Start();
        for (int i = 0; i < 30; i++) h.Step();
        var ball = h.State.balls.First(b => b != h.State.selectedBall);
        var block = h.Track.allBLocks.First(b => b.typeDto.name == type && (!guarded || Stretch(b)));
        ball.setNewPathSegment(block.path, Vector3.Zero, true);
        var body = ball.getRigibody();
        body.Position = block.pos + block.orientation * 0.3f - Vector3.UnitY * KitConstants.DOT_DEPTH;
        body.Velocity = block.orientation * 4f;
        body.AngularVelocity = Vector3.Zero;
        h.Step();
        int falls = 0;
        void Read(LogLevel l, string line) { if (line.Contains($"ball {ball.index} fall of the track")) falls++; }
        Log.LineWritten += Read;
        return (h, ball, () => { Log.LineWritten -= Read; return falls; });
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
        float start = ball.getRigibody().Position.Y, top = start;
        int step = ball.step;
        Fire(ball, kind);
        for (int i = 0; i < 7 * 60 && ball.step <= step + STRETCH; i++)
        {
            h.Step();
            top = MathF.Max(top, ball.getRigibody().Position.Y);
        }
        Assert.Equal(0, falls());
        Assert.True(ball.step > step, $"the marble did not roll on from step {step}");
        // the guard caught the jump: the marble never rose above its pipe
        Assert.True(top - start < 0.5f, $"rose {top - start:0.00} m");
    }

    [Fact]
    public void The_same_jump_on_an_open_obstacle_piece_leaves_the_track()
    {
        var (h, ball, falls) = OnBlock("SHUFFLER_PLAIN", guarded: false);
        float start = ball.getRigibody().Position.Y;
        Fire(ball, PowerupType.JUMP);
        float top = start;
        for (int i = 0; i < 3 * 60; i++)
        {
            h.Step();
            top = MathF.Max(top, ball.getRigibody().Position.Y);
        }
        falls();
        Assert.True(top - start > 10f, $"rose only {top - start:0.0} m");
    }
}
