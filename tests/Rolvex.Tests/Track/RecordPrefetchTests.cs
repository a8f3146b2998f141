using Rolvex.Engine;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class RecordPrefetchTests
{
    static (string blocks, string segments) Loaded()
    {
        using var world = new TrackWorld(loadContent: true);
        return (TrackJson.Write(LevelsManager.blockTypeDtos), TrackJson.Write(world.Levels.segmentsSourceDTOsList));
    }

    [Fact]
    public void Records_read_ahead_are_the_records_the_start_up_reads_once_and_only_for_the_same_text()
    {
        var direct = Loaded();
        try
        {
            RecordPrefetch.Start();
            var segments = Content.ListFolder(RecordPrefetch.SEGMENTS);
            string first = segments[0], second = segments[1], third = segments[2];
            // a file whose text changed since it was read ahead is not handed over
            Assert.False(RecordPrefetch.TryTake<SegmentDto>(first, Content.LoadText(first) + " ", out _, out _, out _));
            Assert.True(RecordPrefetch.TryTake<SegmentDto>(second, Content.LoadText(second), out bool ok, out var record, out _));
            Assert.True(ok);
            Assert.Equal(TrackJson.Write(TrackJson.Read<SegmentDto>(Content.LoadText(second))), TrackJson.Write(record));
            Assert.Equal(1f, RecordPrefetch.Progress());
            // the start-up then reads the same records (the two files taken above read again), taking the others over
            Assert.Equal(direct, Loaded());
            Assert.False(RecordPrefetch.TryTake<SegmentDto>(third, Content.LoadText(third), out _, out _, out _));
        }
        finally { RecordPrefetch.Reset(); }
    }
}
