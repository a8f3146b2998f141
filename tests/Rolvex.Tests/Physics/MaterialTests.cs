/*
 * Drops a marble and slides a crate to see that a collider's material decides the outcome of a
 * contact. Each test builds its floor and body with the base class's helpers, sets the materials
 * before the first frame, runs the engine frame by frame and then judges the body's height or
 * speed. The theory rows pair a dead setting with a lively one, so a material that is ignored
 * fails one of them.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class MaterialTests : PhysicsTestBase
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 0.9f)]
    [InlineData(false, 0f)]
    [InlineData(false, 0.9f)]
    public void Bounciness_decides_how_high_a_dropped_marble_comes_back(bool meshFloor, float bounciness)
    {
        var material = new PhysicsMaterial("floor") { Bounciness = bounciness };
        Collider floor = meshFloor ? Floor(6f, 1f) : Box(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        floor.Material = material;
        var marble = Marble(new Vector3(0.2f, 1f + MarbleRadius, 0.3f));
        bool landed = false;
        float peak = 0f;
        for (int f = 0; f < 120; f++)
        {
            EngineLoop.Frame();
            float height = marble.Position.Y - MarbleRadius;
            // The marble starts 1 m up, so heights count only after a gap below 0.02 m was seen;
            // otherwise the drop itself would be the peak.
            if (height < 0.02f) landed = true;
            else if (landed) peak = MathF.Max(peak, height);
        }
        Assert.True(landed);
        if (bounciness > 0f) Assert.True(peak > 0.5f, $"came back to {peak:0.000} m");
        else Assert.True(peak < 0.02f, $"came back to {peak:0.000} m");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Friction_decides_whether_a_sliding_box_keeps_its_speed_on_a_mesh(float friction)
    {
        var floor = Floor(30f, 1f);
        floor.Material = new PhysicsMaterial("floor") { Friction = friction };
        var go = new GameObject("crate");
        // Half the crate's 0.5 m height, so it starts resting on the floor.
        go.Transform.Position = new Vector3(-10f, 0.25f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.Material = new PhysicsMaterial("crate") { Friction = friction };
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        Frames(60);
        Assert.InRange(rb.Position.Y, 0.24f, 0.27f);
        if (friction == 0f) Assert.Equal(3f, rb.Velocity.X, 1);
        else Assert.True(rb.Velocity.X < 0.1f, $"still at {rb.Velocity.X:0.00} m/s");
    }
}
