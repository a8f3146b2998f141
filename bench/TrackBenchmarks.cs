/*
 * Times how long it takes to build a track from the signature with the most dot-separated tokens.
 * Setup starts a headless engine and loads block types, segments and levels into the LevelsManager
 * that Build then drives. BuildLongest builds once untimed to warm up, samples twenty more builds
 * for time and memory, then repeats the steps of Build inline to time each stage.
 */
using System.Diagnostics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Bench;

static class TrackBenchmarks
{
    static LevelsManager Setup()
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, new HeadlessPlatform());
        LevelsManager.ResetInstance();
        // Static state outlives a benchmark, so this keeps entries cached by an earlier one out of
        // the warm build.
        SharedAssets.UVsMeshColoursCached.Clear();
        TrackTemplates.RegisterAll();
        LevelsManager.loadBlockTypesLocally();
        var m = LevelsManager.instance;
        m.loadSegmentsLocally();
        m.loadLevelsLocally();
        return m;
    }

    static Track Build(LevelsManager m, string signature)
    {
        m.totalBalls = 6;
        m.track_signature = signature;
        m.buildTrackFromSegmentSignatures(Track.LevelType.ELIMINATION);
        var root = m.generateTrack(Track.LevelType.ELIMINATION);
        root.SetActive(true);
        var track = root.GetComponent<Track>();
        track.initialise();
        return track;
    }

    [Benchmark("track.build-longest-master-line")]
    static void BuildLongest()
    {
        var m = Setup();
        string longest = m.tracks_signatures.OrderByDescending(s => s.Split('.').Length).First();
        var warm = Build(m, longest);
        int triangles = warm.CombinedTriangleCount();
        int blocks = warm.allBLocks.Length;
        GameObject.DestroyImmediate(warm.GameObject);
        var samples = new List<double>();
        // Read after the warm build, so that its one-time allocations stay out of the average.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen2 = GC.CollectionCount(2);
        for (int i = 0; i < 20; i++)
        {
            // This frame and the destroy below fall outside the stopwatch, but what they allocate
            // on this thread is still counted.
            EngineLoop.Frame();
            var sw0 = Stopwatch.StartNew();
            var t0 = Build(m, longest);
            samples.Add(sw0.Elapsed.TotalMilliseconds);
            GameObject.DestroyImmediate(t0.GameObject);
        }
        // The divisor 20 must match the loop's count: 40,000,000 bytes over the loop print as 2.0
        // MB a build.
        Console.WriteLine($"allocated {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 20 / 1e6:0.0} MB a build, {GC.CollectionCount(2) - gen2} full collections in 20 builds, fastest {samples.Min():0.0} ms");
        Console.WriteLine($"goal under 50 ms; longest master line ({longest.Split('.').Length} tokens, {blocks} blocks): median build {Program.Median(samples):0.0} ms, {triangles} triangles");
        EngineLoop.Frame();
        var sw = Stopwatch.StartNew();
        // The steps of Build in the same order; totalBalls is still 6 from its last call.
        m.track_signature = longest;
        m.buildTrackFromSegmentSignatures(Track.LevelType.ELIMINATION);
        double list = sw.Elapsed.TotalMilliseconds; sw.Restart();
        var root = m.generateTrack(Track.LevelType.ELIMINATION);
        double place = sw.Elapsed.TotalMilliseconds; sw.Restart();
        root.SetActive(true);
        var t = root.GetComponent<Track>();
        double activate = sw.Elapsed.TotalMilliseconds; sw.Restart();
        t.initialise();
        double rest = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  signature {list:0.0} ms, segments {place:0.0} ms, activation {activate:0.0} ms, path graph, paint and combine {rest:0.0} ms");
    }
}
