using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Tests.Tracks;

/// <summary>
/// A stand-in for the physics engine in track-geometry tests: one ball of the marble's size rolling under
/// gravity over the blocks' collision meshes (single-sided, as the engine's triangle meshes collide),
/// with linear drag and the rolling sphere's 5/7 of the downhill pull while it touches the track. It
/// records the highest path step of the blocks it touches and whether it entered a FINISH box.
/// </summary>
public sealed class BallProbe
{
    const float CELL = 0.5f;
    readonly Dictionary<(int, int, int), List<int>> cells = new();
    readonly List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Block block)> triangles = new();
    readonly List<(Matrix4x4 toLocal, BoxTrigger box)> boxes = new();
    bool gravityOff;
    public Vector3 Position, Velocity;
    public float Radius = KitConstants.MARBLE_RADIUS;
    public float Drag = 0.3f;
    public uint MaxStep;
    public bool Finished;
    public float Time;
    /// <summary>The block touched last.</summary>
    public Block LastBlock;
    public float SpeedAtLastContact;

    public BallProbe(Rolvex.Track track, Vector3 start)
    {
        Position = start;
        foreach (var block in track.allBLocks)
        {
            if (block.simMesh == null) continue;
            var m = block.Transform.LocalToWorld;
            var mesh = block.simMesh;
            for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[mesh.Triangles[i]], m);
                var b = Vector3.Transform(mesh.Vertices[mesh.Triangles[i + 1]], m);
                var c = Vector3.Transform(mesh.Vertices[mesh.Triangles[i + 2]], m);
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-14f) continue;
                triangles.Add((a, b, c, Vector3.Normalize(n), block));
                var lo = Cell(Vector3.Min(a, Vector3.Min(b, c)) - new Vector3(Radius));
                var hi = Cell(Vector3.Max(a, Vector3.Max(b, c)) + new Vector3(Radius));
                for (int x = lo.Item1; x <= hi.Item1; x++)
                    for (int y = lo.Item2; y <= hi.Item2; y++)
                        for (int z = lo.Item3; z <= hi.Item3; z++)
                        {
                            if (!cells.TryGetValue((x, y, z), out var list)) cells[(x, y, z)] = list = new List<int>();
                            list.Add(triangles.Count - 1);
                        }
            }
        }
        foreach (var box in track.GameObject.GetComponentsInChildren<BoxTrigger>(true))
            if (box.triggerType is BoxTriggerType.FINISH or BoxTriggerType.SUPERLOOP_IN or BoxTriggerType.SUPERLOOP_OUT)
                boxes.Add((box.Transform.WorldToLocal, box));
    }

    static (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CELL), (int)MathF.Floor(p.Y / CELL), (int)MathF.Floor(p.Z / CELL));

    /// <summary>Advances the ball by <paramref name="dt"/> in sub-steps short enough that it cannot pass through a wall.</summary>
    public void Step(float dt)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Velocity.Length() * dt / 0.04f));
        for (int i = 0; i < n; i++) SubStep(dt / n);
        Time += dt;
    }

    void SubStep(float dt)
    {
        // as the race does, a loop's entry box switches gravity off and its exit box on again
        var g = gravityOff ? Vector3.Zero : new Vector3(0, -9.81f, 0);
        Velocity += g * dt;
        Position += Velocity * dt;
        Vector3 contactNormal = Vector3.Zero;
        if (cells.TryGetValue(Cell(Position), out var list))
            foreach (int t in list)
            {
                var (a, b, c, normal, block) = triangles[t];
                var q = TriangleMath.ClosestPoint(Position, a, b, c);
                var d = Position - q;
                float dist = d.Length();
                if (dist >= Radius || dist < 1e-6f || Vector3.Dot(d, normal) <= 0) continue;
                var nrm = d / dist;
                Position += nrm * (Radius - dist);
                float vn = Vector3.Dot(Velocity, nrm);
                if (vn < 0) Velocity -= nrm * vn;
                contactNormal += nrm;
                LastBlock = block;
                SpeedAtLastContact = Velocity.Length();
                if (block.path != null && block.path.step > MaxStep) MaxStep = block.path.step;
            }
        if (contactNormal != Vector3.Zero)
        {
            var cn = Vector3.Normalize(contactNormal);
            var tangential = g - cn * Vector3.Dot(g, cn);
            Velocity -= tangential * (2f / 7f) * dt;
        }
        Velocity *= 1f - Drag * dt;
        foreach (var (toLocal, box) in boxes)
        {
            var local = Vector3.Transform(Position, toLocal);
            if (MathF.Abs(local.X) > 0.5f || MathF.Abs(local.Y) > 0.5f || MathF.Abs(local.Z) > 0.5f) continue;
            if (box.triggerType == BoxTriggerType.FINISH) Finished = true;
            else gravityOff = box.triggerType == BoxTriggerType.SUPERLOOP_IN;
        }
    }
}
