/*
 * Times single frames of the headless engine loop, first empty and then with 2000 objects whose
 * component does one addition a frame, so that the difference between the two medians is the cost
 * of carrying objects.
 */
using Rolvex.Engine;

namespace Rolvex.Bench;

static class CoreBenchmarks
{
    sealed class Spinner : Component
    {
        float angle;
        public override void Update() { angle += Time.DeltaTime; }
    }

    [Benchmark("core.empty-frame")]
    static void EmptyFrame()
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, new HeadlessPlatform());
        // These 100 frames go unmeasured, which keeps first-use work out of the samples.
        for (int i = 0; i < 100; i++) EngineLoop.Frame();
        var s = Program.Sample(2000, EngineLoop.Frame);
        // Sample works in milliseconds, so a median of 0.012 prints as 12.0 us.
        Console.WriteLine($"median headless frame, empty loop: {Program.Median(s) * 1000:0.0} us");
    }

    [Benchmark("core.2000-objects")]
    static void ManyObjects()
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, new HeadlessPlatform());
        for (int i = 0; i < 2000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < 100; i++) EngineLoop.Frame();
        var s = Program.Sample(1000, EngineLoop.Frame);
        Console.WriteLine($"median headless frame, 2000 objects with a per-frame component: {Program.Median(s) * 1000:0.0} us");
    }
}
