/*
 * Checks which segment archives SegmentLoader accepts, what it reports for the others and what it
 * leaves on disk. Archive and Zip put well-formed entries together through ZipArchive, while
 * RawArchive goes through RawZip for entries with odd names, a wrong CRC or clashing paths. A
 * refused load returns null and its messages arrive through OnErrorMessage in the errors list,
 * which keeps growing until a test clears it. Json, ValidName, Archive and Zip are also used by
 * the download test.
 */
using System.IO.Compression;
using System.Text;
using Rolvex.JsonDtos;
using Xunit;

namespace Rolvex.Tests.Tracks;

public class SegmentArchiveTests : IDisposable
{
    readonly TrackWorld world = new();
    readonly List<string> errors = new();
    readonly SegmentLoader loader = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so the loader, its limit and the error list
    /// start fresh. The extraction folder lies in the world's own data folder.
    /// </summary>
    public SegmentArchiveTests()
    {
        loader.ExtractionFolder = Path.Combine(world.Engine.DataDir, "segments");
        loader.OnErrorMessage += errors.Add;
    }

    public void Dispose() => world.Dispose();

    internal static string Strip(string s) => new(s.Where(c => !char.IsWhiteSpace(c)).ToArray());

    internal static string Json(string id) => TrackJson.Write(TrackWorld.Seg(id, Segment.SegmentType.SPEED), indent: true);

    /// <summary>
    /// The digest is taken from the stripped text, so the name still fits when the JSON is stored
    /// indented.
    /// </summary>
    internal static string ValidName(string id, string json) => $"{id}_SPEED_{Segment.CalculateMd5Hash(Strip(json))}.json";

    /// <summary>
    /// Entry names are written as given, so a test can pass one like "../escape.txt". The stream is
    /// rewound, since writing leaves it at its end.
    /// </summary>
    internal static MemoryStream Zip(params (string name, string text)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, text) in entries)
            {
                using var w = new StreamWriter(zip.CreateEntry(name).Open(), Encoding.ASCII);
                w.Write(text);
            }
        ms.Position = 0;
        return ms;
    }

    internal static (string, string)[] Archive(string version, params (string, string)[] files) =>
        new[] { ("segments/version.txt", version), ("segments/last_change.txt", "new loops") }.Concat(files).ToArray();

    /// <summary>
    /// A null error means the archive loads. Versions compare as numbers, so 1.31 is newer than
    /// 1.3, and text with a second point, an exponent or a non-finite word is not a version. "
    /// 1.2\n" passes with its blanks.
    /// </summary>
    [Theory]
    [InlineData("1.3", null)]
    [InlineData(" 1.2\n", null)]
    [InlineData("1.31", "Editor version 1.3 is older than segment archive version 1.31")]
    [InlineData("2", "Editor version 1.3 is older than segment archive version 2")]
    [InlineData("1.3.0", "Invalid version file!")]
    [InlineData("", "Invalid version file!")]
    [InlineData("NaN", "Invalid version file!")]
    [InlineData("Infinity", "Invalid version file!")]
    [InlineData("-Infinity", "Invalid version file!")]
    [InlineData("1e0", "Invalid version file!")]
    public void Archive_versions_up_to_the_loader_are_accepted(string version, string error)
    {
        string json = Json("12");
        // The segment sits one folder below segments/, so an accepted version also shows that
        // subfolders are searched.
        var list = loader.Load(Zip(Archive(version, ("segments/a/" + ValidName("12", json), json))));
        if (error == null)
        {
            Assert.Equal("12", Assert.Single(list).id);
            // The version appears exactly as the file holds it, so for " 1.2\n" the blank and the
            // line break are part of the expected text.
            Assert.Equal("1.3.0 >= " + version + " last change : new loops", loader.getFileVersionInfo());
        }
        else
        {
            Assert.Null(list);
            Assert.Equal(error, Assert.Single(errors));
        }
    }

    [Fact]
    public void Checksums_ignore_white_space_but_not_the_digest_case()
    {
        string json = Json("12");
        string digest = Segment.CalculateMd5Hash(Strip(json));
        // Extra line breaks, tabs and spaces are dropped before hashing, so the digest still fits.
        Assert.True(Segment.IsChecksumCorrect(digest, json.Replace("\n", "\r\n\t  ")));
        Assert.False(Segment.IsChecksumCorrect(digest.ToLowerInvariant(), json));
        Assert.False(Segment.IsChecksumCorrect(digest, json.Replace("12", "13")));
        Assert.Equal("0CC175B9C0F1B6A831C399E269772661", Segment.CalculateMd5Hash("a"));
        // A character outside ASCII hashes like a question mark, as ASCII encoding turns it into
        // one. Two texts that differ only in such characters therefore share a digest.
        Assert.Equal(Segment.CalculateMd5Hash("?"), Segment.CalculateMd5Hash("é"));
    }

    /// <summary>
    /// Underscores part the name into id, type and digest. "a__..." has three parts but an empty
    /// type, "SPEED_x" makes a fourth part, and the last row has 31 hex digits where 32 are needed.
    /// Type and extension must match in case, and the folder in front is ignored.
    /// </summary>
    [Theory]
    [InlineData("a_SPEED_0123456789ABCDEF0123456789ABCDEF.json", true)]
    [InlineData("a_Speed_0123456789ABCDEF0123456789ABCDEF.json", false)]
    [InlineData("a__0123456789ABCDEF0123456789ABCDEF.json", false)]
    [InlineData("a_SPEED_x_0123456789ABCDEF0123456789ABCDEF.json", false)]
    [InlineData("12_SPEED.json", false)]
    [InlineData("a_SPEED_0123456789ABCDEF0123456789ABCDEF.JSON", false)]
    [InlineData("a_SPEED_0123456789ABCDEF0123456789ABCDE.json", false)]
    public void Segment_file_names_need_three_parts_an_exact_type_and_a_digest(string name, bool valid) =>
        Assert.Equal(valid, Segment.IsValidSegmentFileName("dir/" + name));

    [Fact]
    public void A_bad_file_refuses_the_archive_and_removes_the_extraction()
    {
        string json = Json("12");
        // Only the type's case changes, so the digest is still right and the refusal comes from
        // the name alone.
        var bad = ValidName("12", json).Replace("SPEED", "speed");
        Assert.Null(loader.Load(Zip(Archive("1.3", ("segments/" + bad, json)))));
        Assert.Equal(new[] { "Invalid file name selected!", "Segment archive is not valid!" }, errors);
        Assert.False(Directory.Exists(loader.ExtractionFolder));

        errors.Clear();
        string name = ValidName("12", json);
        // The name carries the digest of the unchanged text, while the stored text has 13 in place
        // of 12. The name check passes and the checksum fails.
        Assert.Null(loader.Load(Zip(Archive("1.3", ("segments/" + name, json.Replace("12", "13"))))));
        Assert.StartsWith("Checksum mismatch for segment ", errors[0]);
    }

    [Fact]
    public void Json_outside_the_segments_folder_is_checked_but_not_loaded()
    {
        string a = Json("12"), b = Json("13");
        // Both files have a valid name and digest, so only the folder can explain why 13 is
        // missing from the list.
        var list = loader.Load(Zip(Archive("1.3", ("segments/" + ValidName("12", a), a), ("extra/" + ValidName("13", b), b))));
        Assert.Equal("12", Assert.Single(list).id);
    }

    /// <summary>
    /// Seen from the extraction folder, the first two names both lead to escape.txt in the data
    /// folder above it. The third is an absolute path, which on combining would replace the folder
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("segments/../../escape.txt")]
    [InlineData("/tmp/rolvex-escape.txt")]
    public void An_entry_that_leaves_its_folder_is_refused(string entry)
    {
        string json = Json("12");
        var list = loader.Load(Zip(Archive("1.3", ("segments/" + ValidName("12", json), json), (entry, "x"))));
        Assert.Null(list);
        Assert.Equal("Archive entry leaves its folder: " + entry, errors[0]);
        // The message alone would not show that nothing was written, so the targets are looked for
        // on disk as well.
        Assert.False(File.Exists(Path.Combine(world.Engine.DataDir, "escape.txt")));
        Assert.False(File.Exists("/tmp/rolvex-escape.txt"));
    }

    [Fact]
    public void Missing_notes_and_empty_archives_give_none()
    {
        Assert.Null(loader.Load(Zip(("segments/version.txt", "1.3"))));
        // The first two loads share the error list without a clear, so the newest message is the
        // one compared.
        Assert.Equal("last_change.txt file not found!", errors[^1]);
        Assert.Null(loader.Load(Zip(("segments/last_change.txt", "x"))));
        Assert.Equal("Version file not found!", errors[^1]);
        errors.Clear();
        // Version and notes are present but there is no segment file: the result is null and no
        // message is raised, so a caller can't count on an error for each null.
        Assert.Null(loader.Load(Zip(Archive("1.3"))));
        Assert.Empty(errors);
    }

    static RawZip.Entry Text(string name, string text) => new(name, Encoding.ASCII.GetBytes(text));

    /// <summary>A valid archive with one segment, followed by the extra entries.</summary>
    static MemoryStream RawArchive(params RawZip.Entry[] extra)
    {
        string json = Json("12");
        var entries = new[] { Text("segments/version.txt", "1.3"), Text("segments/last_change.txt", "x"), Text("segments/" + ValidName("12", json), json) };
        return new MemoryStream(RawZip.Of(entries.Concat(extra).ToArray()));
    }

    /// <summary>
    /// The third value is only the start of the expected message, which lets the over-long names be
    /// cut to "segments/nnn". A file and folder clash is tried in both orders, because the loader
    /// must notice it whichever entry comes first.
    /// </summary>
    public static TheoryData<string, MemoryStream, string> BadArchives => new()
    {
        { "NUL in a name", RawArchive(Text("segments/a\0b.json", "{}")), "Archive entry name holds a NUL character: segments/a\\0b.json" },
        { "empty name", RawArchive(Text("", "x")), "Archive entry without a name!" },
        { "over-long name", RawArchive(Text("segments/" + new string('n', 1100), "x")), "Archive entry name is too long: segments/nnn" },
        { "over-long part", RawArchive(Text("segments/" + new string('n', 256) + "/a.txt", "x")), "Archive entry name is too long: segments/nnn" },
        { "empty zip", new MemoryStream(RawZip.Of()), "Segment archive is empty!" },
        { "no bytes", new MemoryStream(), "Segment archive is not valid! " },
        { "file then folder", RawArchive(Text("segments/a", "x"), Text("segments/a/b.txt", "y")), "Archive entry is both a file and a folder: segments/a" },
        { "folder then file", RawArchive(Text("segments/a/b.txt", "y"), Text("segments/a", "x")), "Archive entry is both a file and a folder: segments/a" },
        { "folder entry and file", RawArchive(Text("segments/a/", ""), Text("segments/a", "x")), "Archive entry is both a file and a folder: segments/a" },
        { "wrong CRC", RawArchive(new RawZip.Entry("segments/notes.txt", Encoding.ASCII.GetBytes("notes"), 1234)), "CRC mismatch for archive entry segments/notes.txt!" },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bad_archive_is_a_failed_load_with_its_message(string what, MemoryStream zip, string message)
    {
        var list = loader.Load(zip);
        // The case name serves only as the failure text, to tell which row broke.
        Assert.True(list == null, what);
        Assert.StartsWith(message, errors[0]);
        Assert.False(Directory.Exists(loader.ExtractionFolder));
    }

    [Fact]
    public void An_archive_that_declares_more_than_the_limit_is_refused_before_anything_is_written()
    {
        loader.MaxUnpackedBytes = 1 << 20;
        // One byte above the limit of 1,048,576, before the small entries of RawArchive are added.
        var big = new RawZip.Entry("segments/big.txt", new byte[(1 << 20) + 1]);
        Assert.Null(loader.Load(RawArchive(big)));
        Assert.Equal(new[] { "Segment archive unpacks to more than 1048576 bytes!", "Segment archive is not valid!" }, errors);
        Assert.False(Directory.Exists(loader.ExtractionFolder));
    }

    [Fact]
    public void A_small_archive_that_inflates_beyond_the_limit_is_refused()
    {
        loader.MaxUnpackedBytes = 1 << 20;
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (name, text) in Archive("1.3")) using (var w = new StreamWriter(zip.CreateEntry(name).Open())) w.Write(text);
            // Three MiB of zeros deflate to a few KiB. The entry is declared inside the zip's
            // block, so it closes before the archive writes its directory.
            using var bomb = zip.CreateEntry("segments/zeros.txt", CompressionLevel.Optimal).Open();
            bomb.Write(new byte[3 << 20]);
        }
        // Shows that the archive's own size is far below the limit, so the refusal must come from
        // the unpacked size.
        Assert.True(ms.Length < 64 * 1024, $"{ms.Length} bytes");
        ms.Position = 0;
        Assert.Null(loader.Load(ms));
        Assert.Equal(new[] { "Segment archive unpacks to more than 1048576 bytes!", "Segment archive is not valid!" }, errors);
        Assert.False(Directory.Exists(loader.ExtractionFolder));
    }
}
