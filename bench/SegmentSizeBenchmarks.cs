using System.Diagnostics;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Tests.Tracks;

namespace Rolvex.Bench;

/// <summary>Building one long segment (a block, a join connector and a decoration per step): time should grow with the size.</summary>
static class SegmentSizeBenchmarks
{
    /// <summary>Milliseconds to build the segment under an inactive track root, and to activate and initialise that track.</summary>
    static (double build, double initialise) BuildOnce(SegmentDto dto, List<BlockTypeDto> types)
    {
        EngineLoop.Frame();
        var root = TrackUtils.CreateEmptyTrack();
        root.SetActive(false);
        var sw = Stopwatch.StartNew();
        TrackUtils.NewSegment(dto, Block.BlockColour.Blue, types, root);
        double build = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        root.SetActive(true);
        root.GetComponent<Track>().initialise();
        double initialise = sw.Elapsed.TotalMilliseconds;
        GameObject.DestroyImmediate(root);
        return (build, initialise);
    }

    [Benchmark("track.segment-size")]
    static void BuildBySize()
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, new HeadlessPlatform());
        TrackProgress.Current = new GameTrackProgress();
        LevelsManager.ResetInstance();
        TrackAssets.Reset();
        TrackTemplates.RegisterAll();
        var types = LevelsManager.GetBlockTypes();
        BuildOnce(LongSegment.Of(200), types);
        Console.WriteLine("one segment of n blocks, each with a join connector and a decoration; fastest of 3 runs");
        foreach (int n in new[] { 1_000, 2_000, 10_000 })
        {
            var dto = LongSegment.Of(n);
            var runs = Enumerable.Range(0, 3).Select(_ => BuildOnce(dto, types)).ToList();
            double build = runs.Min(r => r.build), init = runs.Min(r => r.initialise);
            Console.WriteLine($"{n,6} blocks: segment built in {build:0} ms ({build * 1000 / n:0} us a block), activated and initialised in {init:0} ms");
        }
    }
}
