/*
 * Feeds 2000 mutated texts of a shipped segment file, then of a shipped block type file, to
 * RecordCheck.TryReadFile. A text may be read or refused, but an exception or an outsized
 * allocation fails the test. Segments that are read are also cloned and built into a track, since
 * a record that passes the reader must not break the builder.
 */
using System.Text;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class TrackRecordsFuzzTests
{
    static string Shipped(string file) => File.ReadAllText(Path.Combine(AppPaths.ContentDir, "data", file));

    /// <summary>Bytes allocated by the call on this thread.</summary>
    static long Allocated(Action call)
    {
        // The counter covers the current thread only, so tests running in parallel don't disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    [ExpectsAnyLoggedError("mutated input is refused with lines that depend on the draw")]
    public void Mutated_segment_files_are_refused_or_build_and_nothing_escapes()
    {
        using var world = new TrackWorld();
        var types = BlockKit.TypeRecords.ToList();
        int accepted = 0, refused = 0;
        foreach (var text in Mutations.Of(Shipped("segments/12.json"), 2000, seed: 12))
        {
            SegmentDto record = null;
            string refusal = null;
            bool ok = false;
            long bytes = Allocated(() => ok = RecordCheck.TryReadFile("12.json", text, RecordCheck.Problem, out record, out refusal));
            // The limit is 64 bytes a character plus 1 MiB: a text of 10,000 characters may cost
            // just under 1,688,576 bytes.
            Assert.True(bytes < 64L * text.Length + (1 << 20), $"{bytes} bytes allocated reading {text.Length} characters");
            if (!ok)
            {
                Assert.StartsWith("Invalid segment file 12.json, refused: ", refusal);
                refused++;
                continue;
            }
            accepted++;
            var copy = TrackUtils.CloneSegmentDto(record);
            var root = TrackUtils.CreateEmptyTrack();
            root.SetActive(false);
            TrackUtils.NewSegment(copy, Block.BlockColour.Green, types, root);
            // Destroying the root on each pass keeps accepted tracks from piling up in the one
            // world.
            GameObject.DestroyImmediate(root);
        }
        // Both counts must pass 100, or the mutations were too mild or too harsh to exercise both
        // outcomes.
        Assert.True(accepted > 100 && refused > 100, $"{accepted} accepted, {refused} refused");
    }

    [Fact]
    public void Mutated_block_type_files_are_refused_or_read_and_nothing_escapes()
    {
        int accepted = 0;
        foreach (var text in Mutations.Of(Shipped("blocks/PIPE_STRAIGHT.json"), 2000, seed: 7))
        {
            bool ok = false;
            long bytes = Allocated(() => ok = RecordCheck.TryReadFile<BlockTypeDto>("P.json", text, RecordCheck.Problem, out _, out _));
            Assert.True(bytes < 64L * text.Length + (1 << 20), $"{bytes} bytes allocated reading {text.Length} characters");
            if (ok) accepted++;
        }
        Assert.True(accepted > 100, $"{accepted} accepted");
    }
}
