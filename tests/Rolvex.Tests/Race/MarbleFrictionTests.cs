using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>The track's materials decide how long a marble launched without spin slides before it rolls.</summary>
public class MarbleFrictionTests : IDisposable
{
    public MarbleFrictionTests() => TestEngine.Init();
    public void Dispose() => EngineLoop.Reset();

    // a solid sphere sliding at v0 rolls after 2 v0 / (7 mu g)
    [Theory]
    [InlineData(TrackPhysicMaterial.Rail, 0.2f)]
    [InlineData(TrackPhysicMaterial.Tube, 0.3f)]
    [InlineData(TrackPhysicMaterial.Plateau, 0.4f)]
    public void A_marble_from_the_template_rolls_after_the_time_its_surface_friction_gives(TrackPhysicMaterial kind, float friction)
    {
        Assert.Equal(friction, BlockKit.PhysicMaterial(kind).Friction);
        var floor = new GameObject("floor") { Layer = LayerMask.NameToLayer("Tube") };
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.SetTriangles(new[] { new Vector3(-20, 0, -20), new Vector3(-20, 0, 20), new Vector3(20, 0, -20), new Vector3(20, 0, 20) }, new[] { 0, 1, 2, 2, 1, 3 });
        mesh.Material = BlockKit.PhysicMaterial(kind);

        MarbleTemplate.Register();
        var marble = Templates.Instantiate(MarbleTemplate.NAME);
        float r = Ball.DEFAULT_SIZE / 2;
        marble.Transform.Position = new Vector3(-15f, r, 0f);
        var body = marble.GetComponent<Rigidbody>();
        body.Drag = body.AngularDrag = 0f; // friction alone
        const float v0 = 5f;
        body.Velocity = new Vector3(v0, 0f, 0f);

        float slideTime = float.NaN;
        for (int step = 1; step <= 120 && float.IsNaN(slideTime); step++)
        {
            EngineLoop.Frame();
            // rolling: the spin carries the surface of the marble along at (nearly) its speed
            if (body.AngularVelocity.Length() * r >= 0.95f * body.Velocity.Length()) slideTime = step / 60f;
        }
        float expected = 2f * v0 / (7f * friction * 9.81f);
        Assert.InRange(slideTime, expected - 0.05f, expected + 0.05f);
    }
}
