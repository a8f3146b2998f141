using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

/// <summary>Contacts found ahead of time for fast marbles act only where the marble really meets the surface.</summary>
public class AheadContactTests : PhysicsTestBase
{
    /// <summary>A flat plate facing up from x0 to x1, 2 m wide, at height y.</summary>
    static MeshCollider Plate(float x0, float x1, float y, string name)
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer("Tube") };
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetTriangles(new[] { new Vector3(x0, y, -1f), new Vector3(x0, y, 1f), new Vector3(x1, y, -1f), new Vector3(x1, y, 1f) }, new[] { 0, 1, 2, 2, 1, 3 });
        return mesh;
    }

    /// <summary>A marble rolling without slip along +x at the given speed, resting on height y.</summary>
    static Rigidbody RollingMarble(float x, float y, float z, float speed)
    {
        var marble = Marble(new Vector3(x, y + MarbleRadius, z));
        marble.Velocity = new Vector3(speed, 0f, 0f);
        marble.AngularVelocity = new Vector3(0f, 0f, -speed / MarbleRadius);
        return marble;
    }

    [Theory]
    [InlineData(0.0025f, 10f)]
    [InlineData(0.0025f, 15f)]
    [InlineData(0.01f, 12f)]
    [InlineData(0.02f, 10f)]
    [InlineData(0.02f, 15f)]
    public void A_fast_marble_rolls_down_a_small_step_at_a_joint_without_a_kick(float step, float speed)
    {
        Plate(-12f, 0f, 0f, "upper");
        Plate(0f, 12f, -step, "lower");
        var marble = RollingMarble(-4f, 0f, 0f, speed);
        float maxUp = 0f;
        for (int f = 0; f < 36; f++)
        {
            EngineLoop.Frame();
            maxUp = MathF.Max(maxUp, marble.Velocity.Y);
        }
        Assert.True(marble.Position.X > 1f, $"only at x {marble.Position.X:0.00}");
        Assert.True(maxUp < 0.3f, $"kicked up at {maxUp:0.00} m/s");
        Assert.True(marble.Velocity.X > 0.97f * speed, $"slowed to {marble.Velocity.X:0.00} m/s");
        Assert.InRange(marble.Position.Y, -step + MarbleRadius - 0.01f, -step + MarbleRadius + 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_marble_passing_2_cm_beside_a_ledge_keeps_its_line(bool meshLedge)
    {
        Plate(-12f, 12f, 0f, "floor");
        // a block standing on the floor beside the marble's line from x 0 to 2: its near face 2 cm from the marble's side
        float face = MarbleRadius + 0.02f;
        if (meshLedge)
        {
            var go = new GameObject("ledge") { Layer = LayerMask.NameToLayer("Tube") };
            var mesh = go.AddComponent<MeshCollider>();
            mesh.SetTriangles(new[]
            {
                // the face towards the marble (normal -z) and the end the marble comes towards (normal -x)
                new Vector3(0f, 0f, face), new Vector3(0f, 0.3f, face), new Vector3(2f, 0f, face), new Vector3(2f, 0.3f, face),
                new Vector3(0f, 0f, face + 0.5f), new Vector3(0f, 0.3f, face + 0.5f),
            }, new[] { 0, 1, 2, 2, 1, 3, 4, 5, 0, 0, 5, 1 });
        }
        else Box(new Vector3(1f, 0.15f, face + 0.25f), new Vector3(2f, 0.3f, 0.5f), "ledge");
        var marble = RollingMarble(-3f, 0f, 0f, 15f);
        float maxSide = 0f;
        for (int f = 0; f < 24; f++)
        {
            EngineLoop.Frame();
            maxSide = MathF.Max(maxSide, MathF.Abs(marble.Velocity.Z));
        }
        Assert.True(marble.Position.X > 2.5f, $"only at x {marble.Position.X:0.00}");
        Assert.True(maxSide < 0.05f, $"thrown sideways at {maxSide:0.00} m/s");
        Assert.True(marble.Velocity.X > 14.5f, $"slowed to {marble.Velocity.X:0.00} m/s");
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(true, 8f)]
    [InlineData(false, 5f)]
    [InlineData(false, 8f)]
    public void A_fast_marble_bounces_off_a_bouncy_surface_only_once_it_touches_it(bool meshFloor, float drop)
    {
        const float bounciness = 0.5f;
        Collider floor = meshFloor ? Plate(-3f, 3f, 0f, "floor") : Box(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        floor.Material = new PhysicsMaterial("bouncy") { Bounciness = bounciness };
        var marble = Marble(new Vector3(0f, drop + MarbleRadius, 0f));
        float lowest = float.MaxValue, peak = 0f;
        bool rising = false;
        for (int f = 0; f < 200; f++)
        {
            EngineLoop.Frame();
            float height = marble.Position.Y - MarbleRadius;
            if (!rising && marble.Velocity.Y > 0f)
            {
                rising = true;
                Assert.True(lowest < ContactGenerator.Skin, $"turned back {lowest:0.000} m above the surface");
            }
            if (rising) peak = MathF.Max(peak, height);
            else lowest = MathF.Min(lowest, height);
        }
        Assert.True(rising);
        // met over the plate's diagonal, two triangles stop it there: it is put on the surface once, not sunk into it
        Assert.True(lowest > -ContactGenerator.Skin, $"sank {-lowest:0.000} m into the surface");
        // the bounce keeps bounciness times the speed: it rises to bounciness² of the drop
        Assert.InRange(peak, 0.8f * bounciness * bounciness * drop, 1.1f * bounciness * bounciness * drop);
    }

    [Theory]
    // closing at 0.3 m and more a step, nearly a marble's width: without a contact ahead of time they pass through
    [InlineData(18f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(12f, 12f, 0f)]
    // catching up on one that moves away: they close at the difference of their speeds
    [InlineData(30f, -12f, 0f)]
    // the other one spins fast about the line of travel, slowly drifting towards the shooter
    [InlineData(25f, 2f, 60f)]
    public void A_fast_marble_meets_another_marble_in_its_path_and_does_not_pass_through_it(float speed, float towards, float spin)
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var shooter = Marble(new Vector3(-3f, 1f, 0f), "shooter");
        var other = Marble(new Vector3(1f, 1f, 0f), "other");
        shooter.Velocity = new Vector3(speed, 0f, 0f);
        other.Velocity = new Vector3(-towards, 0f, 0f);
        other.AngularVelocity = new Vector3(spin, 0f, 0f);
        float nearest = float.MaxValue;
        for (int f = 0; f < 40; f++)
        {
            EngineLoop.Frame();
            Assert.True(shooter.Position.X < other.Position.X, $"passed through at frame {f}: {shooter.Position.X:0.00} beyond {other.Position.X:0.00}");
            nearest = MathF.Min(nearest, Vector3.Distance(shooter.Position, other.Position));
        }
        // they met (a contact ahead of time holds them up to 2 cm apart), and no step left one deep inside the other
        Assert.InRange(nearest, MarbleRadius, 2f * MarbleRadius + 0.02f);
    }

    [Theory]
    [InlineData(0.01f)] // sunk past its centre by a fifth of a small marble's radius
    [InlineData(0.04f)] // by four fifths
    public void A_small_marble_sunk_past_its_centre_into_a_floor_is_pushed_back_out_above_it(float below)
    {
        Plate(-3f, 3f, 0f, "floor");
        var marble = Marble(new Vector3(0f, -below, 0f));
        marble.Transform.LocalScale = new Vector3(0.1f);
        marble.Velocity = new Vector3(2f, -0.5f, 0f);
        Frames(60);
        // a tenth of the size: radius 0.05
        Assert.True(marble.Position.Y > 0.04f && marble.Position.Y < 0.07f, $"at height {marble.Position.Y:0.000}, x {marble.Position.X:0.00}");
    }
}
