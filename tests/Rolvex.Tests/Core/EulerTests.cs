/*
 * Checks the conversion between Euler angles in degrees and quaternions, both against single-axis
 * rotations applied in turn and by converting back.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class EulerTests
{
    static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} != {actual}");

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, -95f)]
    [InlineData(89f, 10f, 5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(300f, 359f, 181f)]
    public void Euler_applies_z_then_x_then_y_and_round_trips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var v = new Vector3(0.3f, -1.2f, 2.5f);
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, About(Vector3.UnitZ, z)), About(Vector3.UnitX, x)), About(Vector3.UnitY, y));
        Assert.True(Vector3.Distance(stepwise, Vector3.Transform(v, q)) < 1e-4f);

        var back = MathUtil.ToEuler(q);
        // Angles come back in the 0 to 360 range, so -20 is compared as 340.
        Assert.Equal(MathUtil.Wrap360(x), back.X, 0.01f);
        Assert.Equal(MathUtil.Wrap360(y), back.Y, 0.01f);
        Assert.Equal(MathUtil.Wrap360(z), back.Z, 0.01f);
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 10f, 40f)]
    public void Gimbal_lock_angles_still_give_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // With x at 90 or -90, y and z turn about the same line and can't be told apart. Z is
        // given as 0 and y takes up both: (90, 30, 20) equals (90, 10, 0). Hence rotations are
        // compared, not angles.
        Assert.Equal(0f, back.Z);
        SameRotation(q, MathUtil.Euler(back));
    }
}
