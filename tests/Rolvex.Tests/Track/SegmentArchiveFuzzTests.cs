/*
 * Feeds altered copies of one good segment archive to SegmentLoader and checks that a load gives
 * either a usable list or null with a reported error. ValidArchive builds the starting bytes,
 * Mutations.Of varies them from a fixed seed, and FolderBytes measures what was unpacked. One
 * loader and one error list serve the whole run, so the list is cleared before each load.
 */
using System.IO.Compression;
using System.Text;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class SegmentArchiveFuzzTests : IDisposable
{
    readonly TrackWorld world = new();

    public void Dispose() => world.Dispose();

    static byte[] ValidArchive()
    {
        var ms = new MemoryStream();
        // Left open, because the zip directory is written on dispose and the stream is read after
        // that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            void Add(string name, string text, CompressionLevel level)
            {
                using var w = new StreamWriter(zip.CreateEntry(name, level).Open(), Encoding.ASCII);
                w.Write(text);
            }
            Add("segments/version.txt", "1.3", CompressionLevel.NoCompression);
            Add("segments/last_change.txt", "loops", CompressionLevel.NoCompression);
            foreach (var id in new[] { "12", "13" })
            {
                string json = TrackJson.Write(TrackWorld.Seg(id, Segment.SegmentType.SPEED), indent: true);
                // The digest covers the text without white space, though the indented text is what
                // gets stored.
                string digest = Segment.CalculateMd5Hash(new string(json.Where(c => !char.IsWhiteSpace(c)).ToArray()));
                // One segment is deflated and the other stored, so mutations hit both compressed
                // and plain data.
                Add($"segments/{id}_SPEED_{digest}.json", json, id == "12" ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
            }
        }
        return ms.ToArray();
    }

    static long FolderBytes(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;

    [Fact]
    public void Mutated_archives_load_or_fail_with_a_report_and_nothing_escapes()
    {
        var loader = new SegmentLoader { ExtractionFolder = Path.Combine(world.Engine.DataDir, "segments"), MaxUnpackedBytes = 256 * 1024 };
        var errors = new List<string>();
        loader.OnErrorMessage += errors.Add;
        byte[] valid = ValidArchive();
        int loaded = 0, failed = 0;
        foreach (var bytes in Mutations.Of(valid, 600, seed: 124))
        {
            errors.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var list = loader.Load(new MemoryStream(bytes));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The allowance is 64 times the archive plus 2 MiB: 2,000 bytes may cost 2,225,152.
            Assert.True(allocated < 64L * bytes.Length + (2 << 20), $"{allocated} bytes allocated loading {bytes.Length}");
            Assert.True(FolderBytes(loader.ExtractionFolder) <= loader.MaxUnpackedBytes);
            if (list != null) { loaded++; Assert.All(list, s => Assert.Null(RecordCheck.Problem(s))); }
            else
            {
                failed++;
                Assert.NotEmpty(errors);
            }
        }
        // Without these counts the test would also pass if one of the two outcomes hardly
        // occurred.
        Assert.True(loaded > 0 && failed > 100, $"{loaded} loaded, {failed} failed");
    }
}
