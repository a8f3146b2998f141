/*
 * Checks how rigid bodies move: kinematic pushing and lifting, moved or replaced surfaces, forces
 * and torques, drag, scaling, teleporting and frozen axes. A test builds its scene with the base
 * class's Marble, Box and Floor, advances it with Frames or Physics.Simulate, then compares
 * positions and velocities with values worked out by hand. Tests of a pure velocity change set
 * gravity to zero first, so that nothing else adds to the result. Steps are 1/60 s unless a test
 * calls Simulate itself, and the marbles weigh 75, which the expected numbers rely on.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class BodyTests : PhysicsTestBase
{
    /// <summary>
    /// Drives a kinematic body through MovePosition once per fixed step. It needs a Rigidbody on
    /// the same object.
    /// </summary>
    sealed class Mover : Component
    {
        /// <summary>
        /// Metres per fixed step: 2/60 makes 2 m/s.
        /// </summary>
        public Vector3 Step;
        public override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>();
            rb.MovePosition(rb.Position + Step);
        }
    }

    /// <summary>
    /// Moves only the transform, once per frame, and leaves it to the body's FollowsTransform to
    /// turn that into motion.
    /// </summary>
    sealed class TransformMover : Component
    {
        public Vector3 Step;
        public override void Update() => Transform.Position += Step;
    }

    /// <summary>A kinematic body whose transform is moved every frame, as an animator moves its parts.</summary>
    [Fact]
    public void A_kinematic_body_following_its_transform_pushes_with_the_moves_velocity()
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var pusher = Box(Vector3.Zero, new Vector3(0.2f, 1f, 1f), "pusher");
        var body = pusher.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Makes the body carry out the transform's change as a move with a velocity, which the
        // ball can then take on.
        body.FollowsTransform = true;
        pusher.GameObject.AddComponent<TransformMover>().Step = new Vector3(2f / 60f, 0f, 0f);
        var ball = Marble(new Vector3(0.4f, 0f, 0f), "ball");
        Frames(60);
        Assert.True(Math.Abs(pusher.Transform.Position.X - 2f) < 0.05f, $"pusher at {pusher.Transform.Position}");
        // the body carries out each move in the step after it: it trails the transform by one frame's move
        Assert.True(ball.Position.X > pusher.Transform.Position.X - 2f / 60f + 0.1f + MarbleRadius - 0.01f, $"ball at {ball.Position}, pusher at {pusher.Transform.Position}");
        // The pusher travels at 2 m/s; a body that merely jumped from place to place would push
        // the ball aside without giving it this speed.
        Assert.True(ball.Velocity.X > 1.5f, $"the ball took on {ball.Velocity} from the move");
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_pushes_a_dynamic_one_and_keeps_its_mass_when_dynamic_again()
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var pusher = Marble(Vector3.Zero, "pusher");
        pusher.IsKinematic = true;
        var mover = pusher.GameObject.AddComponent<Mover>();
        mover.Step = new Vector3(2f / 60f, 0f, 0f);
        var ball = Marble(new Vector3(0.6f, 0f, 0f), "ball");
        Frames(60);
        Assert.Equal(2f, pusher.Position.X, 2);
        // The centres must stay two radii apart, less 2 cm of allowed overlap.
        Assert.True(ball.Position.X > pusher.Position.X + 2 * MarbleRadius - 0.02f, $"ball at {ball.Position}, pusher at {pusher.Position}");
        Assert.True(ball.Velocity.X > 1.5f);

        // The mover has to stop before the body turns dynamic, or it would go on setting positions
        // during the impulse check.
        mover.Enabled = false;
        pusher.IsKinematic = false;
        Assert.Equal(75f, pusher.Mass);
        // 75 over a mass of 75 gives 1 m/s. It acts along Y, across the earlier motion, so that
        // motion cannot hide a wrong mass.
        pusher.AddForce(new Vector3(0f, 75f, 0f), ForceMode.Impulse);
        Frames(1);
        Assert.Equal(1f, pusher.Velocity.Y, 3); // the simulated mass is 75 too
    }

    [Fact]
    public void A_kinematic_mesh_lifts_the_marble_resting_on_it()
    {
        var lift = Floor(4f, 0.5f);
        var body = lift.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // 1/60 m per step over 90 steps raises the floor by 1.5 m.
        lift.GameObject.AddComponent<Mover>().Step = new Vector3(0f, 1f / 60f, 0f);
        var marble = Marble(new Vector3(0.2f, MarbleRadius, 0.3f));
        Frames(90);
        Assert.Equal(1.5f, lift.Transform.Position.Y, 2);
        Assert.InRange(marble.Position.Y, 1.5f + MarbleRadius - 0.01f, 1.5f + MarbleRadius + 0.01f);
        // The collider existed before the body was added and must still report it as its own.
        Assert.Same(body, lift.AttachedRigidbody);
    }

    [Fact]
    public void Replacing_the_triangles_of_an_enabled_mesh_collider_moves_the_surface()
    {
        var floor = Floor(4f, 0.5f);
        var marble = Marble(new Vector3(0.2f, MarbleRadius + 0.01f, 0.3f));
        Frames(30);
        Assert.InRange(marble.Position.Y, MarbleRadius - 0.01f, MarbleRadius + 0.01f);

        // the same square, a metre lower, in two triangles facing up
        var square = new[] { new Vector3(-2f, -1f, -2f), new Vector3(-2f, -1f, 2f), new Vector3(2f, -1f, -2f), new Vector3(2f, -1f, 2f) };
        // Done while the marble rests on the old surface, so the marble must also notice that its
        // support is gone and start falling again.
        floor.SetTriangles(square, new[] { 0, 1, 2, 1, 3, 2 });
        Frames(90);
        Assert.Equal(2, floor.TriangleCount);
        Assert.InRange(marble.Position.Y, -1f + MarbleRadius - 0.01f, -1f + MarbleRadius + 0.01f);
    }

    [Theory]
    [InlineData("own transform")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    public void A_static_floor_moved_between_steps_carries_its_surface_along(string moved)
    {
        var grandparent = new GameObject("hall");
        var parent = new GameObject("stand", grandparent.Transform);
        var floor = Floor(4f, 0.5f);
        // The floor, its parent and grandparent all start at the origin, so lowering any one of
        // them by a metre puts the surface at -1.
        floor.Transform.SetParent(parent.Transform);
        var marble = Marble(new Vector3(0.2f, 0.8f, 0.3f));
        Frames(3); // the floor is in the world, the marble still falls towards it
        // Guards the setup: a marble that had already landed would not test a surface moved during
        // the fall.
        Assert.InRange(marble.Position.Y, 0.5f, 0.8f);

        var lowered = moved switch { "own transform" => floor.Transform, "parent" => parent.Transform, _ => grandparent.Transform };
        lowered.Position -= new Vector3(0f, 1f, 0f);
        Frames(90);
        Assert.InRange(marble.Position.Y, -1f + MarbleRadius - 0.01f, -1f + MarbleRadius + 0.01f);
    }

    [Fact]
    public void Colliders_on_children_move_with_their_body()
    {
        Floor(10f, 1f);
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        // Without this the cart could tip over its single off-centre box, and the wheel would no
        // longer be straight below the root.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var wheel = new GameObject("wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var box = wheel.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        Frames(120);
        Assert.Same(rb, box.AttachedRigidbody);
        // The box is 0.25 m from centre to bottom and hangs 1 m below the root, so the root
        // settles at 1.25.
        Assert.InRange(root.Transform.Position.Y, 1.25f - 0.012f, 1.25f + 0.006f); // the child box rests on the floor
        Assert.InRange(wheel.Transform.Position.Y, 0.25f - 0.012f, 0.25f + 0.006f);
    }

    [Fact]
    public void An_impulse_of_35_on_a_mass_of_75_adds_0_467_metres_per_second()
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var marble = Marble(Vector3.Zero);
        // Starts in motion, so the result shows that the impulse is added to the velocity and does
        // not replace it.
        marble.Velocity = new Vector3(1f, 0f, 0f);
        marble.AddForce(new Vector3(35f, 0f, 0f), ForceMode.Impulse);
        Frames(1);
        Assert.Equal(1f + 35f / 75f, marble.Velocity.X, 4);
    }

    /// <summary>
    /// The same 150 on a mass of 75 for one step of 1/60 s: Force divides by mass and multiplies by
    /// time (2/60), Acceleration only multiplies by time, Impulse only divides by mass (2), and
    /// VelocityChange is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 150f / 60f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 150f)]
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float expected)
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var marble = Marble(Vector3.Zero);
        marble.AddForce(new Vector3(0f, 0f, 150f), mode);
        Frames(1);
        Assert.Equal(expected, marble.Velocity.Z, 3);
    }

    [Fact]
    public void An_explosion_at_half_its_radius_pushes_half_as_hard_as_at_its_centre()
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var centre = new Vector3(0f, 0f, 0f);
        var atCentre = Marble(centre, "near");
        var halfway = Marble(new Vector3(0f, 0f, 5f), "far");
        var outside = Marble(new Vector3(10.5f, 0f, 0f), "out");
        // The push falls off linearly with distance: full at 0 m, half at 5 m, nothing at 10.5 m,
        // past the radius of 10.
        foreach (var m in new[] { atCentre, halfway, outside }) m.AddExplosionForce(60000f, centre, 10f);
        Frames(1);
        // Takes the length because a body exactly at the centre has no outward direction to check.
        float full = atCentre.Velocity.Length();
        // The explosion acts as a force during one step: 60000 / 60 / 75 is about 13.33 m/s.
        Assert.Equal(60000f / 60f / 75f, full, 2);
        Assert.Equal(0.5f * full, halfway.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void Torque_about_the_body_axes_matches_the_same_torque_turned_to_world_axes()
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        var a = Marble(Vector3.Zero, "a");
        var b = Marble(new Vector3(3f, 0f, 0f), "b");
        b.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Angular drag would slow the spin within the step and spoil the comparison with the plain
        // formula.
        a.AngularDrag = b.AngularDrag = 0f;
        a.AddTorque(new Vector3(0f, 0f, -1f), ForceMode.Impulse);
        b.AddRelativeTorque(new Vector3(1f, 0f, 0f), ForceMode.Impulse); // body x is world −z
        Frames(1);
        // Moment of inertia of a solid sphere, 2/5 of mass times radius squared.
        float inertia = 0.4f * 75f * MarbleRadius * MarbleRadius;
        Assert.Equal(-1f / inertia, a.AngularVelocity.Z, 2);
        Assert.True(Vector3.Distance(a.AngularVelocity, b.AngularVelocity) < 1e-3f, $"{a.AngularVelocity} vs {b.AngularVelocity}");
    }

    [Fact]
    public void Drag_is_per_second_whatever_the_step()
    {
        Rolvex.Engine.Physics.Gravity = Vector3.Zero;
        // Leaves stepping to the Simulate calls below, which choose their own step length.
        Rolvex.Engine.Physics.AutoSimulation = false;
        var coarse = Marble(Vector3.Zero, "coarse");
        var fine = Marble(new Vector3(0f, 0f, 5f), "fine");
        foreach (var m in new[] { coarse, fine }) { m.Drag = 1f; m.Velocity = new Vector3(2f, 0f, 0f); }
        // one second in 60 and in 240 steps: only the fine marble's world would differ with per-step drag
        for (int i = 0; i < 60; i++) Rolvex.Engine.Physics.Simulate(1f / 60f);
        float after60 = coarse.Velocity.X;
        // The first loop slowed this marble as well, so it gets its starting speed back. The
        // coarse result is already saved in after60.
        fine.Velocity = new Vector3(2f, 0f, 0f);
        coarse.IsKinematic = true;
        for (int i = 0; i < 240; i++) Rolvex.Engine.Physics.Simulate(1f / 240f);
        // About 0.7358. Three decimals are tight enough to tell exponential decay from multiplying
        // by 1 - drag × step, which gives about 0.7296 after 60 steps.
        Assert.Equal(2f * MathF.Exp(-1f), after60, 3);
        Assert.Equal(2f * MathF.Exp(-1f), fine.Velocity.X, 3);
    }

    [Fact]
    public void The_collider_follows_scale_changes_and_moving_the_transform_teleports_the_body()
    {
        Floor(10f, 1f);
        var marble = Marble(new Vector3(0f, MarbleRadius, 0f));
        Frames(20);
        // The scale is the diameter: 0.1 makes the radius 0.05, so the marble has to sink to a
        // lower resting height.
        marble.Transform.LocalScale = new Vector3(0.1f);
        Frames(40);
        Assert.InRange(marble.Position.Y, 0.05f - 0.006f, 0.05f + 0.006f);
        // Growing in place leaves the marble partly inside the floor, and it must be pushed up to
        // its full radius again.
        marble.Transform.LocalScale = new Vector3(0.35f);
        Frames(40);
        Assert.InRange(marble.Position.Y, MarbleRadius - 0.006f, MarbleRadius + 0.006f);
        Assert.Equal(75f, marble.Mass);

        marble.Transform.Position = new Vector3(2f, 1f, 0f);
        Frames(1);
        Assert.Equal(2f, marble.Position.X, 3);
        // The body has fallen for one step from the new place, so the teleport neither stops the
        // simulation nor is undone by the old position.
        Assert.True(marble.Position.Y < 1f && marble.Position.Y > 0.9f);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var marble = Marble(new Vector3(0f, 3f, 0f));
        // X stays free, to show that only the named axes are held. Gravity is left on and gives
        // the frozen Y something to resist.
        marble.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        marble.Velocity = new Vector3(1f, 0f, 0f);
        marble.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.Impulse);
        Frames(30);
        Assert.Equal(3f, marble.Position.Y, 4);
        // 1 m/s for 30 frames of 1/60 s.
        Assert.Equal(0.5f, marble.Position.X, 2);
        Assert.Equal(Vector3.Zero, marble.AngularVelocity);
    }
}
