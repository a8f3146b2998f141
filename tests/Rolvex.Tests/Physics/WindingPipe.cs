using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Tests.Physics;

/// <summary>
/// The physics bench's scene: a winding half-pipe of mesh blocks falling 1 in 10 and marbles of the game's size and
/// mass rolling down it (the stress tests step it too).
/// </summary>
public static class WindingPipe
{
    public const int RingTriangles = 32; // 16 segments around a half circle, two triangles each
    public const float Ring = 0.5f, PipeRadius = 0.5f;

    /// <summary>A winding half-pipe falling 1 in 10, in blocks of 8 rings: 78 blocks, 19,968 triangles.</summary>
    public static void Track(int blocks = 78)
    {
        for (int b = 0; b < blocks; b++)
        {
            var v = new List<Vector3>();
            var idx = new List<int>();
            for (int r = 0; r <= 8; r++)
            {
                float s = (b * 8 + r) * Ring;
                var (c, side, down) = Frame(s);
                for (int k = 0; k <= 16; k++)
                {
                    float a = MathF.PI * k / 16f;
                    v.Add(c + PipeRadius * (MathF.Cos(a) * side + MathF.Sin(a) * down));
                }
            }
            for (int r = 0; r < 8; r++)
                for (int k = 0; k < 16; k++)
                {
                    int i0 = r * 17 + k, i1 = i0 + 1, i2 = i0 + 17, i3 = i2 + 1;
                    idx.AddRange(new[] { i0, i2, i1, i1, i2, i3 }); // facing into the pipe
                }
            var go = new GameObject("block" + b) { Layer = LayerMask.NameToLayer("Tube") };
            go.AddComponent<MeshCollider>().SetTriangles(v.ToArray(), idx.ToArray());
        }
    }

    /// <summary>Centre, sideways and downward directions of the track at path length s.</summary>
    public static (Vector3 centre, Vector3 side, Vector3 down) Frame(float s)
    {
        float heading = 0.35f * MathF.Sin(s / 15f);
        var along = Vector3.Normalize(new Vector3(MathF.Cos(heading), -0.1f, MathF.Sin(heading)));
        var centre = new Vector3(0f, -0.1f * s, 0f);
        // the heading's integral has no closed form worth writing: sum it in half-metre pieces
        for (float x = 0; x < s; x += Ring)
        {
            float h = 0.35f * MathF.Sin(x / 15f);
            centre += Math.Min(Ring, s - x) * new Vector3(MathF.Cos(h), 0f, MathF.Sin(h));
        }
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        var down = Vector3.Normalize(Vector3.Cross(along, side));
        if (down.Y > 0) down = -down;
        return (centre, side, down);
    }

    public static List<Rigidbody> Marbles(int count, float spacing)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var (c, _, down) = Frame(2f + i * spacing);
            var go = new GameObject("marble" + i) { Layer = LayerMask.NameToLayer("Ball") };
            go.Transform.Position = c + down * 0.3f;
            go.Transform.LocalScale = new Vector3(0.35f);
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 75f;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            rb.Velocity = new Vector3(4f, 0f, 0f);
            list.Add(rb);
        }
        return list;
    }
}
