using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;

namespace Rolvex.Tests.Powerups;

/// <summary>A computer marble put rolling on a block of a master line, in a race without power-ups; its falls counted from the log.</summary>
public static class MarbleOnBlock
{
    /// <summary>
    /// The computer marble on the first block picked on the last master line that has one, at the given size, its
    /// underside on the lane's floor, moving at the given speed along the block's entry direction.
    /// </summary>
    public static (RaceHarness h, Ball ball, Block block, Func<int> falls) Put(Func<Block, bool> pick, float speed = 4f, float size = Ball.DEFAULT_SIZE)
    {
        var h = Enumerable.Range(0, 200).Reverse().Select(line => new RaceHarness(2, line, seed: 3))
            .First(r => r.Track.allBLocks.Any(pick)).WithoutPowerups();
        h.Start();
        for (int i = 0; i < 30; i++) h.Step();
        var ball = h.State.balls.First(b => b != h.State.selectedBall);
        var block = h.Track.allBLocks.First(pick);
        ball.setNewPathSegment(block.path, Vector3.Zero, true);
        if (size < Ball.DEFAULT_SIZE) ball.setSize(size, PowerUpsManager.EffectTime(PowerupType.SHRINK), true);
        float r = KitConstants.MARBLE_RADIUS * size / Ball.DEFAULT_SIZE;
        var body = ball.getRigibody();
        body.Position = block.pos + block.orientation * 0.3f - Vector3.UnitY * (KitConstants.DOT_DEPTH + KitConstants.MARBLE_RADIUS - r);
        body.Velocity = block.orientation * speed;
        body.AngularVelocity = Vector3.Zero;
        h.Step();
        int falls = 0;
        void Read(LogLevel l, string line) { if (line.Contains($"ball {ball.index} fall of the track")) falls++; }
        Log.LineWritten += Read;
        return (h, ball, block, () => { Log.LineWritten -= Read; return falls; });
    }
}
