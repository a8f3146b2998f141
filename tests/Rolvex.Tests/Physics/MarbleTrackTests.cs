/*
 * Rolls and shoots marbles at triangle meshes, and at one thin box, to check that they stay on the
 * surface and that contacts are kept per block, not per triangle. Most tests build a HalfPipe,
 * place a marble just above its bottom and advance frame by frame, measuring against the pipe's
 * own geometry. Loops that wait for the marble to reach x = 11 stop on the last straight metre
 * before the bend at 12, where x equals the path length.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class MarbleTrackTests : PhysicsTestBase
{
    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    public void Marble_rolls_down_the_whole_curved_half_pipe(float launch)
    {
        var pipe = new HalfPipe();
        var (start, tangent) = HalfPipe.Centre(1f);
        var marble = Marble(start - new Vector3(0, 0.1f, 0));
        // A launch of 0 leaves the slope alone to move the marble.
        marble.Velocity = tangent * launch;
        var (end, endTangent) = HalfPipe.Centre(pipe.Length);
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            EngineLoop.Frame();
            var p = marble.Position;
            var (s, fromAxis) = pipe.Nearest(p);
            // Measures the marble's centre, so this catches a marble that has left the pipe, not a
            // shallow dip into its wall.
            Assert.True(fromAxis < HalfPipe.Radius + 0.02f, $"left the pipe at s={s:0.0} (distance {fromAxis:0.000} from its axis)");
            // Positive once the centre has crossed the plane through the pipe's end at right
            // angles to its direction. This return is the only way to pass; running out of frames
            // fails.
            if (Vector3.Dot(p - end, endTangent) > 0f) return;
        }
        Assert.Fail($"the marble stopped at {marble.Position}");
    }

    [Fact]
    public void Rolling_along_a_straight_stretch_keeps_the_centre_a_radius_above_the_triangles()
    {
        var pipe = new HalfPipe();
        // Puts the sphere's underside 0.005 above the bottom of the pipe, so it settles without a
        // bounce worth measuring.
        var marble = Marble(HalfPipe.Centre(0.5f).point - new Vector3(0, HalfPipe.Radius - MarbleRadius - 0.005f, 0));
        Frames(30); // settle
        int samples = 0;
        float low = float.MaxValue, high = float.MinValue;
        while (marble.Position.X < 11f)
        {
            EngineLoop.Frame();
            // Zero when the sphere just touches; negative when it has sunk in.
            float gap = pipe.SurfaceDistance(marble.Position) - MarbleRadius;
            low = MathF.Min(low, gap);
            high = MathF.Max(high, gap);
            samples++;
            Assert.True(samples < 600, "the marble did not roll along");
        }
        // it crossed 20 rings of triangle edges and two joints between blocks
        Assert.InRange(low, -0.01f, 0.01f);
        Assert.InRange(high, -0.01f, 0.01f);
    }

    [Fact]
    public void A_marble_rolling_across_triangles_keeps_one_arbiter_per_block()
    {
        // Built for its effect on the scene alone: its colliders are there once the constructor
        // returns.
        _ = new HalfPipe();
        var marble = Marble(HalfPipe.Centre(0.5f).point - new Vector3(0, HalfPipe.Radius - MarbleRadius - 0.005f, 0));
        marble.Velocity = HalfPipe.Centre(0.5f).tangent * 4f;
        var world = PhysicsWorld.Current.Jitter;
        var keys = new HashSet<(ulong, ulong)>();
        int frames = 0;
        while (marble.Position.X < 11f)
        {
            EngineLoop.Frame();
            // Collected every frame, as a contact that has ended is no longer among the active
            // ones. The set keeps each key pair once, so a new arbiter for each triangle crossed
            // would push the count past 3.
            foreach (ref var cd in world.RawData.ActiveContacts) keys.Add((cd.Key.Key1, cd.Key.Key2));
            Assert.True(++frames < 600, "the marble did not roll along");
        }
        // it crossed 20 rings of triangle edges on blocks 0 and 1 and now rolls on block 2: one key pair each
        Assert.Equal(3, keys.Count);
    }

    [Fact]
    public void Each_block_reports_the_marble_entering_staying_and_leaving_with_points_on_its_surface()
    {
        var pipe = new HalfPipe();
        // ToList makes the lazy Select run now; without it no log would be attached before the
        // marble starts rolling.
        var logs = pipe.Blocks.Select(b => b.GameObject.AddComponent<EventLog>()).ToList();
        var marble = Marble(HalfPipe.Centre(0.5f).point - new Vector3(0, HalfPipe.Radius - MarbleRadius - 0.005f, 0));
        marble.Velocity = HalfPipe.Centre(0.5f).tangent * 4f;
        while (marble.Position.X < 11f) EngineLoop.Frame();
        // blocks 0 and 1 (0–8 m) have been crossed, block 2 holds the marble now
        for (int b = 0; b < 3; b++)
            Assert.Equal(b < 2 ? "enter stay exit" : "enter stay", EventLog.Sequence(logs[b].Contacts.Select(e => e.Phase)));
        // Block 3 begins at 12 m, which the marble has not reached.
        Assert.Empty(logs[3].Contacts);
        foreach (var (phase, c) in logs[1].Contacts.Where(e => e.Phase != "exit"))
        {
            Assert.Same(marble.GetComponent<SphereCollider>(), c.Collider);
            foreach (var p in c.Contacts)
            {
                var (axis, _) = HalfPipe.Centre(pipe.Nearest(p.Point).s);
                // More room inwards than outwards, because the walls are flat strips of 15°: the
                // middle of one lies 0.5 * cos 7.5° = 0.496 from the axis.
                Assert.InRange(Vector3.Distance(p.Point, axis), HalfPipe.Radius - 0.03f, HalfPipe.Radius + 0.01f);
                Assert.True(Vector3.Dot(p.Normal, Vector3.Normalize(axis - p.Point)) < -0.9f, $"{phase}: the block's normal points out of the pipe, towards the block");
            }
        }
    }

    [Theory]
    [InlineData(15f, 0f, false)]
    [InlineData(30f, 0f, false)]
    [InlineData(30f, 0.6f, false)]
    [InlineData(30f, 0.6f, true)]
    public void A_fast_marble_never_passes_through_a_triangle_mesh_or_a_thin_box(float speed, float slant, bool thinBox)
    {
        // The box's top is at y = 0, like the floor's. At 30 m/s a marble crosses its 0.05
        // thickness in under 2 ms, so checking overlap only at the end of each step could miss it.
        if (thinBox) Box(new Vector3(0f, -0.025f, 0f), new Vector3(20f, 0.05f, 20f));
        else Floor(20f, 0.5f);
        var dir = Vector3.Normalize(new Vector3(slant, -1f, 0.3f * slant));
        for (int i = 0; i < 12; i++)
        {
            // Each shot starts a little further along and higher, so the twelve strike different
            // spots on the triangles and at different moments within a step.
            var marble = Marble(new Vector3(-1f + 0.137f * i, 0.3f + 0.041f * i, 0.5f - 0.09f * i) - dir * 0.4f);
            marble.Velocity = dir * speed;
            float lowest = float.MaxValue;
            for (int f = 0; f < 40; f++)
            {
                EngineLoop.Frame();
                // Tracked every frame, since a marble that sank and was pushed back out would look
                // right at the end.
                lowest = MathF.Min(lowest, marble.Position.Y);
            }
            Assert.True(lowest > MarbleRadius * 0.5f, $"shot {i} sank to {lowest:0.000}");
            // Besides not sinking past half its radius, the marble must have come to rest on the
            // surface.
            Assert.InRange(marble.Position.Y, MarbleRadius - 0.01f, MarbleRadius + 0.01f);
            // Removed at once so that the next shot can't hit it.
            GameObject.DestroyImmediate(marble.GameObject);
        }
    }
}
