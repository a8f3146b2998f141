using System.Numerics;
using Rolvex.Race;

namespace Rolvex.Tests.Obstacles;

/// <summary>
/// Follows the racing marbles frame by frame in the lane frames of the blocks they roll on, so that a marble that
/// leaves the track can be told how: its speed, its running power-ups, and where it crossed the piece's outline
/// (over an open rail's edge, over a guard, through a wall).
/// </summary>
public sealed class FallWatch
{
    /// <summary>One frame of one marble, in the lane frame of the nearest block around its path.</summary>
    public readonly record struct Sample(int Frame, string Block, float Along, float Lateral, float Up, Vector3 LaneVelocity, float Speed, float Scale, string Effects, int FreeFrames);

    const int KEEP = 420;
    readonly Dictionary<Ball, Queue<Sample>> history = new();
    readonly Func<Ball, string> effects;

    public FallWatch(Func<Ball, string> effects) { this.effects = effects; }

    /// <summary>The block's lane-0 frame nearest to a world point, with the point in that frame (along, lateral, up).</summary>
    static (float dist, float along, Vector3 local, PathFrame frame) Nearest(Block block, Vector3 world)
    {
        var path = ShapeCatalogue.Find(block.typeDto?.name ?? "")?.Path;
        if (path == null) return (float.MaxValue, 0, default, default);
        var p = block.Transform.InverseTransformPoint(world);
        float best = float.MaxValue, bt = 0;
        for (int i = 0; i <= 40; i++)
        {
            float d = Vector3.DistanceSquared(path(i / 40f).Origin, p);
            if (d < best) { best = d; bt = i / 40f; }
        }
        for (float t = MathF.Max(0, bt - 0.025f); t <= MathF.Min(1, bt + 0.025f); t += 0.0025f)
        {
            float d = Vector3.DistanceSquared(path(t).Origin, p);
            if (d < best) { best = d; bt = t; }
        }
        var f = path(bt);
        return (best, bt, p - f.Origin, f);
    }

    public void Step(int frame, IEnumerable<Ball> balls)
    {
        foreach (var b in balls)
        {
            var current = b.getCurrentBlock();
            if (current == null || !b.visible) continue;
            var pos = b.getRigibody().Position;
            var candidates = new[] { current }
                .Concat(current.path?.outs.Select(o => o.block) ?? Enumerable.Empty<Block>())
                .Concat(current.path?.ins.Select(o => o.block) ?? Enumerable.Empty<Block>())
                .Where(x => x != null);
            Block block = null;
            (float dist, float along, Vector3 local, PathFrame frame) near = (float.MaxValue, 0, default, default);
            foreach (var c in candidates)
            {
                var n = Nearest(c, pos);
                if (n.dist < near.dist) { near = n; block = c; }
            }
            if (block == null) continue;
            var f = near.frame;
            var right = f.Right;
            var lv = block.Transform.InverseTransformDirection(b.getRigibody().Velocity);
            var s = new Sample(frame, block.typeDto.name, near.along, Vector3.Dot(near.local, right), Vector3.Dot(near.local, f.Up),
                new Vector3(Vector3.Dot(lv, f.Tangent), Vector3.Dot(lv, right), Vector3.Dot(lv, f.Up)),
                b.getRigibody().Velocity.Length(), b.Transform.LocalScale.X, effects(b), b._collisionFreeFrameCounter);
            if (!history.TryGetValue(b, out var q)) history[b] = q = new Queue<Sample>();
            q.Enqueue(s);
            while (q.Count > KEEP) q.Dequeue();
        }
    }

    /// <summary>How the marble left: the frames around its last contact, and the first frame outside the piece's outline.</summary>
    public string Describe(Ball b, int leftFrame)
    {
        if (!history.TryGetValue(b, out var q)) return "no samples";
        var all = q.ToList();
        var around = all.Where(s => s.Frame >= leftFrame - 3 && s.Frame <= leftFrame + 12).ToList();
        var outside = all.FirstOrDefault(s => s.Frame >= leftFrame - 30 && MathF.Sqrt(s.Lateral * s.Lateral + s.Up * s.Up) > KitConstants.PIPE_RADIUS + KitConstants.WALL);
        string exit = outside.Block == null ? "never outside the pipe's outline near its own block"
            : $"outside at frame {outside.Frame - leftFrame:+0;-0} on {outside.Block} t {outside.Along:0.00}: lateral {outside.Lateral:0.00} up {outside.Up:0.00} (angle from down {MathF.Atan2(MathF.Abs(outside.Lateral), -outside.Up) * 180 / MathF.PI:0}°)";
        var lines = around.Select(s =>
            $"    f{s.Frame - leftFrame:+0;-0} {s.Block} t {s.Along:0.00} lat {s.Lateral:0.00} up {s.Up:0.00} v(tan,right,up) ({s.LaneVelocity.X:0.0},{s.LaneVelocity.Y:0.0},{s.LaneVelocity.Z:0.0}) |v| {s.Speed:0.0} scale {s.Scale:0.00} [{s.Effects}] free {s.FreeFrames}");
        return exit + "\n" + string.Join("\n", lines);
    }
}
