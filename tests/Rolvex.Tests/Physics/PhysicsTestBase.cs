/*
 * Starts the engine in the constructor and resets it in Dispose; xUnit makes a new instance for
 * each test case, so no case inherits another's objects. The builders put their objects into that
 * running engine, which is reached through statics, and hand back the component a test works with.
 * A test that resets the engine midway must start it again before it builds anything more.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;

namespace Rolvex.Tests.Physics;

/// <summary>A fresh headless engine per test and builders of the usual bodies.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    /// <summary>
    /// Must agree with Marble, whose collider radius of 0.5 scaled by 0.35 gives 0.175.
    /// </summary>
    protected const float MarbleRadius = 0.175f;

    protected PhysicsTestBase() => TestEngine.Init();

    public void Dispose() => EngineLoop.Reset();

    protected static void Frames(int n) { for (int i = 0; i < n; i++) EngineLoop.Frame(); }

    /// <summary>A marble as the game builds it: a unit-diameter sphere scaled to 0.35, mass 75, continuous.</summary>
    protected static Rigidbody Marble(Vector3 position, string name = "marble")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(0.35f);
        go.Layer = LayerMask.NameToLayer("Ball");
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 75f;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        return rb;
    }

    /// <summary>
    /// Adds no Rigidbody; a test that wants the box to move adds one itself.
    /// </summary>
    protected static BoxCollider Box(Vector3 position, Vector3 size, string name = "box", int layer = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A square floor of triangles facing up, centred on the origin at height y.</summary>
    protected static MeshCollider Floor(float size, float cell, float y = 0f, string name = "floor")
    {
        // The size should be a whole number of cells: 6 by 1 gives 6 cells a side and 72
        // triangles, while 5 by 2 would give 2 cells, from -2.5 to 1.5, off centre.
        int n = (int)MathF.Round(size / cell);
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= n; i++)
            for (int k = 0; k <= n; k++) v.Add(new Vector3(-size / 2 + i * cell, 0f, -size / 2 + k * cell));
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
            {
                // The winding makes the triangles face up; turned round, rays from above would
                // miss them, as triangles are hit from the front only.
                int a = i * (n + 1) + k, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange(new[] { a, b, c, b, d, c });
            }
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, y, 0f);
        go.Layer = LayerMask.NameToLayer("Tube");
        var mc = go.AddComponent<MeshCollider>();
        mc.SetTriangles(v.ToArray(), idx.ToArray());
        return mc;
    }
}
