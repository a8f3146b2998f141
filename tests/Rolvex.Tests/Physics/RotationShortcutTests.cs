/*
 * Holds ContactGenerator.Rotate to the exact bits of Vector3.Transform, both for rotations that
 * equal the identity and for one that does not. Each rotation is tried on the 1,000 vectors made
 * from ten awkward component values.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class RotationShortcutTests
{
    /// <summary>
    /// Values where skipping the product could show: infinity times zero is NaN, so handing an
    /// infinite vector back unchanged would differ from the full product.
    /// </summary>
    static readonly float[] Components = { 1.5f, -0.25f, 0f, -0f, float.Epsilon, -1e-40f, 3e38f, float.PositiveInfinity, float.NegativeInfinity, float.NaN };

    public static TheoryData<Quaternion, bool> Rotations => new()
    {
        { Quaternion.Identity, true },
        { Quaternion.Inverse(Quaternion.Identity), true },
        { new Quaternion(0f, -0f, 0f, 1f), true },
        { Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, -0.5f)), 0.7f), false },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_vector_rotated_through_the_identity_shortcut_keeps_the_full_products_bits(Quaternion q, bool identity)
    {
        // Quaternion equality takes -0 as equal to 0, so the inverse with its negative zeros also
        // goes through the shortcut.
        Assert.Equal(identity, q == Quaternion.Identity);
        foreach (float x in Components)
            foreach (float y in Components)
                foreach (float z in Components)
                {
                    var v = new Vector3(x, y, z);
                    var expected = Vector3.Transform(v, q);
                    var got = ContactGenerator.Rotate(v, q, identity);
                    Assert.True(Bits(expected) == Bits(got), $"{v} by {q}: {got}, the product gives {expected}");
                }
    }

    /// <summary>
    /// Float equality would miss a changed sign of zero and reject equal NaNs.
    /// </summary>
    static (uint, uint, uint) Bits(Vector3 v) => (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));
}
