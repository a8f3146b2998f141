/*
 * Compares the bounding box of ColliderShape with that of Jitter's TransformedShape, both wrapping
 * a sphere of the same radius under the same placing. For each placing, 500 body poses are drawn,
 * and both shapes get the same orientation and position. The boxes must match in every bit, so a
 * rewrite of the sum that only rounds differently fails as well.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class ShapeBoxTests
{
    /// <summary>Placings of the base shape in its body's frame: none, a shift, turns, a shift with a turn.</summary>
    public static TheoryData<string, JVector, JQuaternion> Placings => new()
    {
        { "none", JVector.Zero, JQuaternion.Identity },
        { "shift", new JVector(0.3f, -1.25f, 2e-3f), JQuaternion.Identity },
        { "turn", JVector.Zero, JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(0.9f) * JMatrix.CreateRotationY(-2.1f)) },
        { "shift and turn", new JVector(-4f, 0.5f, 0.125f), JQuaternion.CreateFromMatrix(JMatrix.CreateRotationZ(1.3f)) },
    };

    /// <summary>Our sphere's box is the library's, bit for bit, for bodies at many poses.</summary>
    [Theory]
    [MemberData(nameof(Placings))]
    public void A_placed_spheres_box_is_the_librarys_for_every_pose_of_its_body(string placing, JVector translation, JQuaternion turn)
    {
        var rotation = JMatrix.CreateFromQuaternion(turn);
        var ours = new ColliderShape(null, new SphereShape(0.175f), translation, rotation);
        var library = new TransformedShape(new SphereShape(0.175f), translation, rotation);
        // The name's length is a seed that stays the same from run to run, unlike a string's hash
        // code. "none" and "turn" both have four letters and so see the same poses.
        var random = new Random(placing.Length);
        for (int i = 0; i < 500; i++)
        {
            var axis = JVector.Normalize(new JVector(Next(random), Next(random), Next(random)));
            // Angles run from -6.3 to 6.3, slightly over a full turn each way.
            var orientation = JQuaternion.CreateFromAxisAngle(axis, 6.3f * Next(random));
            var position = new JVector(100f * Next(random), 100f * Next(random), 100f * Next(random));
            ours.CalculateBoundingBox(orientation, position, out var got);
            library.CalculateBoundingBox(orientation, position, out var expected);
            Assert.True(Bits(got.Min) == Bits(expected.Min) && Bits(got.Max) == Bits(expected.Max),
                $"{placing} at {position}, {orientation}: {got.Min}..{got.Max}, the library's {expected.Min}..{expected.Max}");
        }
    }

    /// <summary>
    /// Maps the generator's 0 to 1 on to -1 to 1, so axes and positions take both signs.
    /// </summary>
    static float Next(Random random) => (float)random.NextDouble() * 2f - 1f;

    static (uint, uint, uint) Bits(JVector v) => (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));
}
