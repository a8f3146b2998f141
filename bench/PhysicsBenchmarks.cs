using System.Diagnostics;
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Bench;

static class PhysicsBenchmarks
{
    const int RingTriangles = 32; // 16 segments around a half circle, two triangles each
    const float Ring = 0.5f, PipeRadius = 0.5f;

    /// <summary>A winding half-pipe falling 1 in 10, in blocks of 8 rings: 78 blocks, 19,968 triangles.</summary>
    static void Track(int blocks = 78)
    {
        for (int b = 0; b < blocks; b++)
        {
            var v = new List<Vector3>();
            var idx = new List<int>();
            for (int r = 0; r <= 8; r++)
            {
                float s = (b * 8 + r) * Ring;
                var (c, side, down) = Frame(s);
                for (int k = 0; k <= 16; k++)
                {
                    float a = MathF.PI * k / 16f;
                    v.Add(c + PipeRadius * (MathF.Cos(a) * side + MathF.Sin(a) * down));
                }
            }
            for (int r = 0; r < 8; r++)
                for (int k = 0; k < 16; k++)
                {
                    int i0 = r * 17 + k, i1 = i0 + 1, i2 = i0 + 17, i3 = i2 + 1;
                    idx.AddRange(new[] { i0, i2, i1, i1, i2, i3 }); // facing into the pipe
                }
            var go = new GameObject("block" + b) { Layer = LayerMask.NameToLayer("Tube") };
            go.AddComponent<MeshCollider>().SetTriangles(v.ToArray(), idx.ToArray());
        }
    }

    /// <summary>Centre, sideways and downward directions of the track at path length s.</summary>
    static (Vector3 centre, Vector3 side, Vector3 down) Frame(float s)
    {
        float heading = 0.35f * MathF.Sin(s / 15f);
        var along = Vector3.Normalize(new Vector3(MathF.Cos(heading), -0.1f, MathF.Sin(heading)));
        var centre = new Vector3(0f, -0.1f * s, 0f);
        // the heading's integral has no closed form worth writing: sum it in half-metre pieces
        for (float x = 0; x < s; x += Ring)
        {
            float h = 0.35f * MathF.Sin(x / 15f);
            centre += Math.Min(Ring, s - x) * new Vector3(MathF.Cos(h), 0f, MathF.Sin(h));
        }
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        var down = Vector3.Normalize(Vector3.Cross(along, side));
        if (down.Y > 0) down = -down;
        return (centre, side, down);
    }

    static List<Rigidbody> Marbles(int count, float spacing)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var (c, _, down) = Frame(2f + i * spacing);
            var go = new GameObject("marble" + i) { Layer = LayerMask.NameToLayer("Ball") };
            go.Transform.Position = c + down * 0.3f;
            go.Transform.LocalScale = new Vector3(0.35f);
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 75f;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            rb.Velocity = new Vector3(4f, 0f, 0f);
            list.Add(rb);
        }
        return list;
    }

    static bool warm;

    static void Start()
    {
        Log.ToConsole = false;
        if (!warm)
        {
            // compile the step's code paths fully before anything is timed
            warm = true;
            Start();
            Track();
            Marbles(100, 2f);
            for (int i = 0; i < 900; i++) Physics.Simulate(Time.FixedStep);
        }
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, new HeadlessPlatform());
        Physics.AutoSimulation = false;
    }

    static void StepsPerMarbleCount(int count, float spacing)
    {
        Start();
        Track();
        var marbles = Marbles(count, spacing);
        for (int i = 0; i < 120; i++) Physics.Simulate(Time.FixedStep);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var samples = Program.Sample(600, () => Physics.Simulate(Time.FixedStep));
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        float speed = marbles.Average(m => m.Velocity.Length());
        ulong fingerprint = Fingerprint(marbles);
        int onTrack = marbles.Count(m => m.Position.Y > Frame(78 * 8 * Ring).centre.Y - 1f);
        // the passes are timed in steps of their own after the end state is taken, as timing them costs a little
        var times = PhysicsWorld.Timing = new StepTimes();
        for (int i = 0; i < 300; i++) Physics.Simulate(Time.FixedStep);
        PhysicsWorld.Timing = null;
        // on a shared machine the fastest tenth tells the step's own cost best: the others include time the thread lost
        Console.WriteLine($"{count} marbles on 19,968 triangles: median {Program.Median(samples):0.000} ms/step, " +
                          $"p10 {samples.OrderBy(x => x).ElementAt(60):0.000} ms, " +
                          $"p90 {samples.OrderBy(x => x).ElementAt(540):0.000} ms, {bytes / 600} bytes allocated per step " +
                          $"(mean speed {speed:0.0} m/s, {onTrack} still on the track; end state {fingerprint:x16})");
        Console.WriteLine($"  median us per pass over {times.Steps} further steps: " +
                          string.Join(", ", times.Samples().Select(m => $"{m.name} {Program.Median(m.samples):0.0}")));
        if (times.SharesGatheredHere.Count > 0)
            Console.WriteLine($"  gathered with helpers in {times.SharesGatheredHere.Count} of the steps, the stepping thread taking a median " +
                              $"{Program.Median(times.SharesGatheredHere):0%} of the spheres itself");
        EngineLoop.Reset();
    }

    /// <summary>A hash of the marbles' end positions and velocities, bit for bit: a change that keeps it keeps the run.</summary>
    static ulong Fingerprint(List<Rigidbody> marbles)
    {
        ulong h = 14695981039346656037UL;
        foreach (var m in marbles)
            foreach (var v in new[] { m.Position, m.Velocity })
                foreach (float f in new[] { v.X, v.Y, v.Z })
                    h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        return h;
    }

    [Benchmark("physics.6-marbles")]
    static void SixMarbles() => StepsPerMarbleCount(6, 0.8f);

    [Benchmark("physics.100-marbles")]
    static void HundredMarbles() => StepsPerMarbleCount(100, 2f);

    /// <summary>100 marbles stepped once every 8 ms, the thread kept busy in between as a frame's other work keeps it.</summary>
    [Benchmark("physics.paced-100-marbles")]
    static void HundredMarblesPaced()
    {
        Start();
        Track();
        var marbles = Marbles(100, 2f);
        for (int i = 0; i < 120; i++) Physics.Simulate(Time.FixedStep);
        var samples = new List<double>();
        var times = PhysicsWorld.Timing = new StepTimes();
        var step = new Stopwatch();
        for (int i = 0; i < 300; i++)
        {
            var frame = Stopwatch.StartNew();
            while (frame.Elapsed.TotalMilliseconds < 8) { }
            step.Restart();
            Physics.Simulate(Time.FixedStep);
            samples.Add(step.Elapsed.TotalMilliseconds);
        }
        PhysicsWorld.Timing = null;
        Console.WriteLine($"100 marbles stepped every 8 ms: median {Program.Median(samples):0.000} ms/step, p10 {samples.OrderBy(x => x).ElementAt(30):0.000} ms " +
                          $"(end state {Fingerprint(marbles):x16})");
        Console.WriteLine("  median us per pass: " + string.Join(", ", times.Samples().Take(StepTimes.PassCount).Select(m => $"{m.name} {Program.Median(m.samples):0.0}")));
        if (times.SharesGatheredHere.Count > 0)
            Console.WriteLine($"  gathered with helpers in {times.SharesGatheredHere.Count} of the steps, the stepping thread taking a median " +
                              $"{Program.Median(times.SharesGatheredHere):0%} of the spheres itself");
        EngineLoop.Reset();
    }

    [Benchmark("physics.60-steps-on-request")]
    static void SixtyOnRequest()
    {
        Start();
        Track();
        Marbles(6, 0.8f);
        for (int i = 0; i < 30; i++) Physics.Simulate(Time.FixedStep);
        var sw = new Stopwatch();
        var runs = new List<double>();
        for (int r = 0; r < 15; r++)
        {
            sw.Restart();
            for (int i = 0; i < 60; i++) Physics.Simulate(Time.FixedStep);
            runs.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"60 steps on request with 6 marbles: median {Program.Median(runs):0.00} ms wall, worst {runs.Max():0.00} ms");
        EngineLoop.Reset();
    }
}
