using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

/// <summary>The plane test that lets the marble contacts skip a sweep never skips one that would hit.</summary>
public class TriangleSweepTests
{
    static readonly Vector3 A = new(0f, 0f, 0f), B = new(0f, 0f, 1f), C = new(1f, 0f, 0f); // faces +y
    static readonly Vector3 Up = Vector3.UnitY;
    const float R = 0.175f, Dt = 1f / 60f;

    [Theory]
    // centre height, velocity: gliding just above, leaving, dropping on to it, gliding within the margin, falling on to it
    [InlineData(0.176f, 10f, 0f, 0f, true)]
    [InlineData(0.176f, 0f, 3f, 0f, true)]
    [InlineData(0.18f, 0f, -1f, 0f, false)]
    [InlineData(0.17505f, 10f, 0f, 0f, false)]
    [InlineData(0.30f, 0f, -9f, 0f, false)]
    public void The_plane_test_holds_for_typical_paths(float height, float vx, float vy, float vz, bool clear)
    {
        var p = new Vector3(0.3f, height, 0.3f);
        Assert.Equal(clear, TriangleMath.StaysAbovePlane(p, new Vector3(vx, vy, vz), R, A, Up, Dt));
    }

    [Fact]
    public void No_path_that_stays_clear_of_the_plane_meets_the_triangle()
    {
        var rng = new Random(7);
        int clear = 0, grazing = 0;
        for (int i = 0; i < 200_000; i++)
        {
            // around the triangle, just above its plane, moving up to 20 m/s in any direction
            var p = new Vector3(Next(rng, -0.4f, 1.4f), R + Next(rng, -0.002f, 0.02f), Next(rng, -0.4f, 1.4f));
            var v = new Vector3(Next(rng, -20f, 20f), Next(rng, -2f, 2f), Next(rng, -20f, 20f));
            if (!TriangleMath.StaysAbovePlane(p, v, R, A, Up, Dt)) continue;
            clear++;
            float low = MathF.Min(p.Y, p.Y + v.Y * Dt) - R;
            if (low < 0.001f) grazing++;
            Assert.False(TriangleMath.SweepSphere(p, v, R, A, B, C, Up, Dt, out float t), $"p {p} v {v} meets it at {t}");
        }
        Assert.True(clear > 10_000 && grazing > 1_000, $"{clear} clear paths, {grazing} grazing");
    }

    static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
