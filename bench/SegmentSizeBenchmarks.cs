/*
 * Measures how the time to build, activate and initialise one long track segment grows with its
 * number of blocks. BuildBySize prepares the engine, the level data and the block types once, then
 * calls BuildOnce three times for each size and prints the fastest times. BuildOnce makes a new
 * track each time and destroys it afterwards, so runs do not pile up in the scene.
 */
using System.Diagnostics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Tests.Tracks;

namespace Rolvex.Bench;

/// <summary>Building one long segment (a block, a join connector and a decoration per step): time should grow with the size.</summary>
static class SegmentSizeBenchmarks
{
    /// <summary>Milliseconds to build the segment under an inactive track root, and to activate and initialise that track.</summary>
    static (double build, double path, double initialise, int graphBlocks) BuildOnce(SegmentDto dto, List<BlockTypeDto> types)
    {
        EngineLoop.Frame();
        var root = TrackUtils.CreateEmptyTrack();
        // The root is inactive while the segment is built, so the work set off by activation falls
        // into the second timing, not into the build figure.
        root.SetActive(false);
        var sw = Stopwatch.StartNew();
        var segment = TrackUtils.NewSegment(dto, Block.BlockColour.Blue, types, root);
        double build = sw.Elapsed.TotalMilliseconds;
        // Added after the build time is read and before the restart, so neither figure includes
        // it.
        segment.first.GameObject.AddComponent<PathBuilder>();
        sw.Restart();
        root.SetActive(true);
        var track = root.GetComponent<Track>();
        track.contructPathBuilders();
        double path = sw.Elapsed.TotalMilliseconds;
        int graphBlocks = track.allBLocks.Length;
        track.initialise();
        // The clock was not restarted after the path reading, so this figure includes activation
        // and the path graph.
        double initialise = sw.Elapsed.TotalMilliseconds;
        GameObject.DestroyImmediate(root);
        return (build, path, initialise, graphBlocks);
    }

    [Benchmark("track.segment-size")]
    static void BuildBySize()
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, new HeadlessPlatform());
        LevelsManager.ResetInstance();
        SharedAssets.UVsMeshColoursCached.Clear();
        TrackTemplates.RegisterAll();
        var types = LevelsManager.GetBlockTypes();
        // A small untimed run, so that first-call costs do not land on the 1,000-block figure.
        BuildOnce(LongSegment.Of(200), types);
        Console.WriteLine("one segment of n blocks, each with a join connector and a decoration, a path builder on its first block; fastest of 3 runs");
        foreach (int n in new[] { 1_000, 2_000, 4_000, 10_000, 20_000 })
        {
            var dto = LongSegment.Of(n);
            var runs = Enumerable.Range(0, 3).Select(_ => BuildOnce(dto, types)).ToList();
            // Each minimum is taken on its own, so the three figures may come from different runs.
            // Time that grows in step with size shows as a steady cost per block: 40 ms for 2,000
            // blocks is 20 us each.
            double build = runs.Min(r => r.build), path = runs.Min(r => r.path), init = runs.Min(r => r.initialise);
            string graph = runs[0].graphBlocks > 0 ? $"path graph of {runs[0].graphBlocks} blocks in {path:0} ms" : $"no path graph (over {Track.MAX_PATH_BLOCKS} blocks)";
            Console.WriteLine($"{n,6} blocks: segment built in {build:0} ms ({build * 1000 / n:0} us a block); activated, {graph}, initialised in {init:0} ms in all");
        }
    }
}
