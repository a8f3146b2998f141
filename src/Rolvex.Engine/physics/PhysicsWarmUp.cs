using System.Diagnostics;
using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Runs the physics step's code before it is needed, so that the first steps that count (a catch-up frame of many
/// steps early in a race) find it compiled and optimised: spheres roll down a short trough of meshes, pushed and ray
/// cast each step as marbles are, through a gate (a trigger volume whose component is told of what enters and leaves
/// it) and past a paddle (a kinematic body following its moving transform, as a track's moving obstacles do), in a
/// world of their own with objects in a scene of their own, all dropped at the end. The engine's world and loaded
/// scenes are neither read nor changed, so a race steps as it would without it.
/// Once the steps are done it keeps stepping in short bursts (which keep the methods the runtime counts for
/// promotion called) until the runtime's background compiler, once its wave of promotions has begun, has compiled
/// nothing for a while.
/// </summary>
public sealed class PhysicsWarmUp : IDisposable
{
    const float Dt = 1f / 60f;
    const int Spheres = 6, Pieces = 4, Burst = 30;
    /// <summary>Methods compiled while settling that show the promotions have begun.</summary>
    const int Wave = 20;
    const float PieceLength = 6f, HalfWidth = 1.5f, WallHeight = 1f, Slope = 0.18f;

    readonly PhysicsWorld world = PhysicsWorld.NewIsolated();
    readonly GameObject root;
    readonly Rigidbody[] marbles;
    readonly Transform paddle;
    readonly int steps;
    readonly TimeSpan quiet, settleLimit;
    readonly Stopwatch settle = new();
    int step;
    long compiled = -1, settledFrom;
    TimeSpan lastCompiled;
    bool promoting;

    /// <summary>
    /// A warm-up of <paramref name="steps"/> steps, then bursts until, once methods are being compiled again, none has
    /// been for <paramref name="quiet"/>, or for at most <paramref name="settleLimit"/>.
    /// </summary>
    public PhysicsWarmUp(int steps, TimeSpan quiet, TimeSpan settleLimit)
    {
        this.steps = steps;
        this.quiet = quiet;
        this.settleLimit = settleLimit;
        var scene = new Scene("physics warm-up") { IsLoaded = false };
        GameObject built = null;
        world.RunAsCurrent(() => SceneManager.BuildIn(scene, _ => built = Build()));
        root = built;
        marbles = root.GetComponentsInChildren<Rigidbody>(true).Where(b => !b.IsKinematic).ToArray();
        paddle = root.Transform.Find("paddle");
    }

    public bool Done { get; private set; }

    /// <summary>Steps run so far, bursts included.</summary>
    public int Steps => step;

    /// <summary>Where the spheres are, and how high the trough's floor is below a point.</summary>
    internal IEnumerable<Vector3> SpherePositions => marbles.Select(m => m.Transform.Position);
    internal static float FloorHeight(Vector3 p) => -p.Z * Slope;

    /// <summary>Runs steps for about <paramref name="budget"/> (one burst once settling); true once done.</summary>
    public bool Advance(TimeSpan budget)
    {
        if (Done) return true;
        var clock = Stopwatch.StartNew();
        world.RunAsCurrent(() =>
        {
            while (step < steps && clock.Elapsed < budget) Step();
            if (step < steps) return;
            if (!settle.IsRunning) settle.Start();
            // a burst keeps within the frame's budget, one step at least
            else for (int i = 0; i < Burst && (i == 0 || clock.Elapsed < budget); i++) Step();
            // the runtime promotes methods only once it has seen no new ones for a while, then many at once: the
            // quiet that ends the warm-up is the one after such a wave (a stray first compilation is no wave)
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (compiled < 0) compiled = settledFrom = now;
            else if (now != compiled)
            {
                compiled = now;
                lastCompiled = settle.Elapsed;
                promoting |= now - settledFrom >= Wave;
            }
            if ((promoting && settle.Elapsed - lastCompiled >= quiet) || settle.Elapsed >= settleLimit) Done = true;
        });
        if (Done) Dispose();
        return Done;
    }

    /// <summary>Runs what is left at once, waiting for the compiler between bursts.</summary>
    public void Finish()
    {
        while (!Advance(TimeSpan.MaxValue)) Thread.Sleep(5);
    }

    /// <summary>Drops the warm-up's objects and world (also when it is not done).</summary>
    public void Dispose()
    {
        Done = true;
        if (root.IsDestroyed) return;
        world.RunAsCurrent(() => GameObject.DestroyImmediate(root));
        world.DropIsolated();
    }

    void Step()
    {
        for (int m = 0; m < marbles.Length; m++)
        {
            var rb = marbles[m];
            var p = rb.Position;
            // a marble past the trough's end starts again at the top, as a respawned marble does
            if (p.Y < -Pieces * PieceLength * Slope - 3f) { rb.Position = Start(m); rb.Velocity = Vector3.Zero; continue; }
            float steer = MathF.Sin((step + 17 * m) * 0.05f);
            rb.AddForce(new Vector3(steer * 60f, 0f, 120f));
            rb.AddTorque(new Vector3(3f, 0f, -steer * 3f));
            Physics.Raycast(p, -Vector3.UnitY, out _, 2f);
        }
        // the paddle sweeps across the last piece, from wall to wall
        var at = paddle.Position;
        paddle.Position = new Vector3(MathF.Sin(step * 0.04f) * (HalfWidth - 0.5f), at.Y, at.Z);
        paddle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.02f);
        world.Simulate(Dt);
        step++;
    }

    static Vector3 Start(int m) => new((m % 3 - 1) * 0.6f, 0.5f + m / 3 * 0.5f, 0.8f + m % 2 * 0.4f);

    /// <summary>The trough (one mesh collider per piece, joined edge to edge, a bump on every other one), a post and the spheres.</summary>
    static GameObject Build()
    {
        var root = new GameObject("physics warm-up");
        var track = new PhysicsMaterial("warm-up track") { Friction = 0.3f };
        for (int k = 0; k < Pieces; k++)
        {
            var piece = new GameObject("piece", root.Transform);
            piece.Transform.Position = new Vector3(0f, -k * PieceLength * Slope, k * PieceLength);
            var mesh = piece.AddComponent<MeshCollider>();
            var (vertices, indices) = Trough(k % 2 == 1);
            mesh.SetTriangles(vertices, indices);
            mesh.Material = track;
        }
        var post = new GameObject("post", root.Transform);
        post.Transform.Position = new Vector3(0.6f, -2f * PieceLength * Slope + 0.5f, 2f * PieceLength + 1f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
        var gate = new GameObject("gate", root.Transform);
        gate.Transform.Position = new Vector3(0f, -0.5f * PieceLength * Slope + 0.5f, 0.5f * PieceLength);
        var volume = gate.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f * HalfWidth, 1f, 0.5f);
        volume.IsTrigger = true;
        gate.AddComponent<Gate>();
        var sweeper = new GameObject("paddle", root.Transform);
        sweeper.Transform.Position = new Vector3(0f, -3.5f * PieceLength * Slope + 0.4f, 3.5f * PieceLength);
        sweeper.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 0.3f);
        var body = sweeper.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FollowsTransform = true;
        var marble = new PhysicsMaterial("warm-up marble") { Friction = 0.2f };
        for (int m = 0; m < Spheres; m++)
        {
            // a marble as the game makes it: a unit sphere scaled down
            var go = new GameObject("sphere", root.Transform);
            go.Transform.Position = Start(m);
            go.Transform.LocalScale = new Vector3(0.35f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 75f;
            rb.Drag = 0.1f;
            rb.AngularDrag = 0.3f;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.Material = marble;
        }
        return root;
    }

    /// <summary>Counts the spheres inside, as the track's trigger components follow the marbles.</summary>
    internal sealed class Gate : Component
    {
        public int Entered, Inside;
        public override void OnTriggerEnter(Component other) { Entered++; Inside++; }
        public override void OnTriggerExit(Component other) => Inside--;
    }

    /// <summary>Spheres that have entered the gate, and the paddle's place (tests).</summary>
    internal int GateEntries => root.GetComponentInChildren<Gate>(true).Entered;
    internal Vector3 PaddlePosition => paddle.Position;

    /// <summary>
    /// One piece of trough in its own frame: a floor sloping down along +z in strips (inner shared edges) and two
    /// walls; <paramref name="bump"/> raises the floor's middle row.
    /// </summary>
    static (Vector3[] vertices, int[] indices) Trough(bool bump)
    {
        const int Rows = 4, Columns = 3;
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= Rows; r++)
            for (int c = 0; c <= Columns; c++)
            {
                float z = r * PieceLength / Rows;
                float lift = bump && r == Rows / 2 && c > 0 && c < Columns ? 0.12f : 0f;
                v.Add(new Vector3(-HalfWidth + c * 2f * HalfWidth / Columns, -z * Slope + lift, z));
            }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int a = r * (Columns + 1) + c, b = a + 1, d = a + Columns + 1, e = d + 1;
                // faces up: (B-A)x(C-A) points along +y
                idx.AddRange([a, d, b, b, d, e]);
            }
        foreach (float x in new[] { -HalfWidth, HalfWidth })
        {
            int n = v.Count;
            v.Add(new Vector3(x, 0f, 0f));
            v.Add(new Vector3(x, WallHeight, 0f));
            v.Add(new Vector3(x, -PieceLength * Slope, PieceLength));
            v.Add(new Vector3(x, -PieceLength * Slope + WallHeight, PieceLength));
            // each wall faces the trough's inside
            if (x < 0) idx.AddRange([n, n + 1, n + 2, n + 2, n + 1, n + 3]);
            else idx.AddRange([n, n + 2, n + 1, n + 1, n + 2, n + 3]);
        }
        return (v.ToArray(), idx.ToArray());
    }
}
