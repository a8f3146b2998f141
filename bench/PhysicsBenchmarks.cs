/*
 * Measures what physics steps cost for marbles on a triangle track: milliseconds per step, time
 * per pass and bytes allocated. Every benchmark calls Start, Track and Marbles in that order, runs
 * some untimed steps, times the following ones, prints its figures and ends with EngineLoop.Reset.
 * Automatic simulation is switched off, so the benchmarks advance the scene through their own
 * Physics.Simulate calls. Pass times are collected through the static PhysicsWorld.Timing, which
 * is set for a stretch of steps and then cleared.
 */
using System.Diagnostics;
using Rolvex.Engine;
using static Rolvex.Tests.Physics.WindingPipe;

namespace Rolvex.Bench;

static class PhysicsBenchmarks
{
    /// <summary>
    /// Stays set for the life of the process, so only the first benchmark to run pays for the
    /// warm-up.
    /// </summary>
    static bool warm;

    static void Start()
    {
        Log.ToConsole = false;
        if (!warm)
        {
            // compile the step's code paths fully before anything is timed
            warm = true;
            // The flag is already set here, so this inner call skips the warm-up and only sets up
            // the engine; set any later, it would recurse without end. After the 900 steps the
            // outer call goes on to its own Init.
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
        // Counts the allocations of this thread alone, so those of helper threads are left out.
        // Sample's list of 600 doubles falls inside the count and adds about 8 bytes to the figure
        // per step.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var samples = Program.Sample(600, () => Physics.Simulate(Time.FixedStep));
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Average throws on an empty list, so a benchmark needs at least one marble.
        float speed = marbles.Average(m => m.Velocity.Length());
        ulong fingerprint = Fingerprint(marbles);
        int onTrack = marbles.Count(m => m.Position.Y > Frame(78 * 8 * Ring).centre.Y - 1f);
        // the passes are timed in steps of their own after the end state is taken, as timing them costs a little
        var times = PhysicsWorld.Timing = new StepTimes();
        for (int i = 0; i < 300; i++) Physics.Simulate(Time.FixedStep);
        // The field is static: left set, it would carry the cost of timing into the next
        // benchmark. The figures stay readable through the local variable.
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
        // The bits of each float are xored in before a multiply that relies on wrapping overflow,
        // so the order of marbles and components matters, and 0 and -0 count as different. An
        // empty list gives the start value.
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
        // The end state is taken after 120 + 300 = 420 steps, against 120 + 600 = 720 in
        // StepsPerMarbleCount, so the fingerprints of the two 100-marble benchmarks are not
        // comparable.
        for (int i = 0; i < 120; i++) Physics.Simulate(Time.FixedStep);
        var samples = new List<double>();
        var times = PhysicsWorld.Timing = new StepTimes();
        var step = new Stopwatch();
        for (int i = 0; i < 300; i++)
        {
            var frame = Stopwatch.StartNew();
            // Spins instead of sleeping, so the thread stays busy. The wait begins after the
            // previous step has ended, which puts step starts 8 ms plus one step's time apart.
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
        // The scene is not rebuilt between runs: each one times the next 60 steps of the same
        // descent, 900 in all.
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
