/*
 * Checks that RecordPrefetch reads content records ahead of the start-up and hands each one over
 * once, with the same result as reading them directly. Start begins the reading, Progress tells
 * how far it is, and TryTake removes a record, so a second take of the same name returns false.
 * What was read ahead is shared by the whole process, so both tests call Reset in a finally block.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class RecordPrefetchTests
{
    /// <summary>
    /// Returns the loaded records as JSON, so that two loads can be compared by value after their
    /// worlds are disposed.
    /// </summary>
    static (string blocks, string segments) Loaded()
    {
        using var world = new TrackWorld(loadContent: true);
        return (TrackJson.Write(LevelsManager.blockTypeDtos), TrackJson.Write(world.Levels.segmentsSourceDTOsList));
    }

    [Fact]
    public void Records_read_ahead_are_the_records_the_start_up_reads_and_each_is_handed_over_once()
    {
        // Loaded before Start, so this is the result of plain reading that the later load must
        // equal.
        var direct = Loaded();
        try
        {
            RecordPrefetch.Start();
            var segments = Content.ListFolder(RecordPrefetch.SEGMENTS);
            string first = segments[0], second = segments[1];
            Assert.True(RecordPrefetch.TryTake<SegmentDto>(first, out bool ok, out var record, out _));
            Assert.True(ok);
            Assert.Equal(TrackJson.Write(TrackJson.Read<SegmentDto>(Content.LoadText(first))), TrackJson.Write(record));
            Assert.Equal(1f, RecordPrefetch.Progress());
            // the start-up then reads the same records (the file taken above read again), taking the others over
            Assert.Equal(direct, Loaded());
            // The second record was never taken by the test itself, so false here shows that the
            // start-up took it.
            Assert.False(RecordPrefetch.TryTake<SegmentDto>(second, out _, out _, out _));
            // the objectives and the marble collection are taken over too
            using (var world = new TrackWorld())
            {
                world.Levels.loadLevelObjectivesLocally();
                world.Levels.loadCollectiblesLocally();
                Assert.False(world.Engine.Logged(LogLevel.Error, "Unable to load"));
            }
            Assert.False(RecordPrefetch.TryTake<ObjectivesDto>(RecordPrefetch.OBJECTIVES, out _, out _, out _));
            Assert.False(RecordPrefetch.TryTake<MarbleCollectionDto>(RecordPrefetch.COLLECTIBLES, out _, out _, out _));
        }
        finally { RecordPrefetch.Reset(); }
    }

    [ExpectsLoggedError("Content folder 'data/blocks' not found", "the test's content has segments only")]
    [ExpectsLoggedError("Invalid segment file", "a bad file is the case")]
    [Fact]
    public void The_start_up_takes_records_read_ahead_without_reading_them_again_but_reads_a_file_changed_since_and_reports_a_bad_one()
    {
        using var world = new TrackWorld();
        string shipped = AppPaths.ContentDir, root = Path.Combine(world.Engine.DataDir, "content");
        void Write(string name, string text) => File.WriteAllText(Path.Combine(root, "data", "segments", name), text);
        Directory.CreateDirectory(Path.Combine(root, "data", "segments"));
        string good = File.ReadAllText(Path.Combine(shipped, "data", "segments", "12.json"));
        Write("12.json", good);
        // A blank id makes this one invalid, so it must be reported and left out.
        Write("13.json", "{\"id\":\" \"}");
        Write("14.json", good.Replace("\"id\": \"12\"", "\"id\": \"14\"", StringComparison.Ordinal));
        // The content folder is a static setting, so it is switched before Start reads from it and
        // put back in the finally block.
        AppPaths.ContentDir = root;
        try
        {
            // The loop below waits until everything is read, so that 14.json is surely held in its
            // old form before it is changed.
            RecordPrefetch.Start();
            while (RecordPrefetch.Progress() < 1f) Thread.Sleep(1);
            // changed after it was read ahead, to a text of the same length
            string changed = Path.Combine(root, "data", "segments", "14.json");
            Write("14.json", good.Replace("\"id\": \"12\"", "\"id\": \"15\"", StringComparison.Ordinal));
            // The new text is as long as the old one, so only the write time can give the change
            // away. Moving it a minute on keeps a coarse file clock from hiding it.
            File.SetLastWriteTimeUtc(changed, File.GetLastWriteTimeUtc(changed).AddMinutes(1));
            world.Levels.loadSegmentsLocally();
            // Id 15 shows that the changed file was read again, and 13 is missing because it was
            // refused.
            Assert.Equal(new[] { "12", "15" }, world.Levels.segmentsSourceDTOsList.Select(s => s.id));
            Assert.True(world.Engine.Logged(LogLevel.Error, "Invalid segment file data/segments/13.json, refused: id: the segment has no id"));
            // each file was handed over once at most
            Assert.False(RecordPrefetch.TryTake<SegmentDto>("data/segments/12.json", out _, out _, out _));
        }
        finally
        {
            RecordPrefetch.Reset();
            AppPaths.ContentDir = shipped;
        }
    }
}
