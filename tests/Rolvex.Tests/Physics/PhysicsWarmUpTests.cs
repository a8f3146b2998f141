using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class PhysicsWarmUpTests : PhysicsTestBase
{
    [Fact]
    public void A_warm_up_leaves_the_engines_world_and_scenes_as_they_were()
    {
        var floor = Floor(10f, 1f);
        var marble = Marble(new Vector3(0f, 0.5f, 0f));
        Frames(30);
        var world = PhysicsWorld.Current;
        int bodies = world.BodyCount;
        var roots = SceneManager.ActiveScene.Roots.ToArray();
        var before = marble.Position;

        using (var warmUp = new PhysicsWarmUp(120, TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(50)))
        {
            // its objects join its own world; a query of the engine's meanwhile finds only the engine's colliders
            warmUp.Advance(TimeSpan.FromMilliseconds(1));
            Assert.InRange(warmUp.Steps, 1, 119);
            Assert.True(Rolvex.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(marble.GetComponent<SphereCollider>(), hit.Collider);
            Assert.All(warmUp.SpherePositions, p => Assert.True(p.Z > 0.5f && p.Y > PhysicsWarmUp.FloorHeight(p), $"{p}"));
            var paddleAt = warmUp.PaddlePosition;
            while (warmUp.Steps < 90) warmUp.Advance(TimeSpan.FromMilliseconds(1));
            // the spheres went through the gate, its component told of each; the paddle moved across the trough
            Assert.InRange(warmUp.GateEntries, 1, 60);
            Assert.True(MathF.Abs(warmUp.PaddlePosition.X - paddleAt.X) > 0.3f, $"{paddleAt} then {warmUp.PaddlePosition}");
            // a second and a half in, every sphere rolls down the trough on its floor, well past where it started
            Assert.All(warmUp.SpherePositions, p =>
                Assert.True(p.Z > 2f && p.Y > PhysicsWarmUp.FloorHeight(p) && p.Y < PhysicsWarmUp.FloorHeight(p) + 0.5f, $"{p}"));
            warmUp.Finish();
            Assert.True(warmUp.Done);
            Assert.True(warmUp.Steps >= 120);
        }

        Assert.Same(world, PhysicsWorld.Current);
        Assert.Equal(bodies, world.BodyCount);
        Assert.Equal(roots, SceneManager.ActiveScene.Roots.ToArray());
        Assert.Equal(before, marble.Position); // no frame ran: the engine's world did not step
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Name == "physics warm-up");
        Assert.NotNull(floor.Record);
    }

    [Fact]
    public void A_warm_up_with_no_engine_world_creates_none_and_a_dropped_one_leaves_nothing()
    {
        Assert.False(PhysicsWorld.Exists);
        new PhysicsWarmUp(30, TimeSpan.Zero, TimeSpan.Zero).Finish();
        var unfinished = new PhysicsWarmUp(1000, TimeSpan.Zero, TimeSpan.Zero);
        unfinished.Advance(TimeSpan.FromMilliseconds(1));
        unfinished.Dispose();
        Assert.True(unfinished.Done);
        Assert.True(unfinished.Advance(TimeSpan.FromMilliseconds(1)));
        Assert.False(PhysicsWorld.Exists);
        Frames(2);
        Assert.False(PhysicsWorld.Exists);
    }
}
