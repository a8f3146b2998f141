using System.Diagnostics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class SegmentSizeTests
{
    /// <summary>Fastest of two builds of the segment under an inactive track root, with its activation and initialisation.</summary>
    static double BuildMs(int blocks)
    {
        var dto = LongSegment.Of(blocks);
        var types = BlockKit.TypeRecords.ToList();
        double best = double.MaxValue;
        for (int run = 0; run < 2; run++)
        {
            var root = TrackUtils.CreateEmptyTrack();
            root.SetActive(false);
            var clock = Stopwatch.StartNew();
            var segment = TrackUtils.NewSegment(dto, Block.BlockColour.Blue, types, root);
            root.SetActive(true);
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            Assert.Equal(blocks, segment.GameObject.GetComponentsInChildren<Block>(true).Count);
            GameObject.DestroyImmediate(root);
            EngineLoop.Frame();
        }
        return best;
    }

    [Fact]
    public void Building_a_segment_grows_with_its_size_not_its_square()
    {
        using var world = new TrackWorld();
        BuildMs(200);
        // the fastest of three builds of each size: a build slowed by the rest of the machine says nothing of its growth
        double Fastest(int blocks) => Enumerable.Range(0, 3).Min(_ => BuildMs(blocks));
        double small = Fastest(1_000), large = Fastest(8_000);
        // eight times the blocks: a linear build takes about eight times as long, a quadratic one sixty-four
        Assert.True(large < 20 * small + 100, $"1,000 blocks took {small:0} ms, 8,000 took {large:0} ms");
    }

    [ExpectsLoggedError("not given a path graph", "the oversized track is the case")]
    [Fact]
    public void A_track_beyond_the_path_numbering_gets_no_path_graph_and_says_so()
    {
        using var world = new TrackWorld();
        var root = TrackUtils.CreateEmptyTrack();
        var segment = TrackUtils.NewSegment(LongSegment.Of(Rolvex.Track.MAX_PATH_BLOCKS + 1), Block.BlockColour.Blue, BlockKit.TypeRecords.ToList(), root);
        segment.first.GameObject.AddComponent<PathBuilder>();
        root.GetComponent<Rolvex.Track>().contructPathBuilders();
        Assert.Empty(root.GetComponent<Rolvex.Track>().allBLocks);
        Assert.True(world.Engine.Logged(LogLevel.Error, "Track of 4097 blocks not given a path graph: a path graph numbers at most 4096 blocks"));
    }
}
