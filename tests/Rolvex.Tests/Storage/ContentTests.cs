/*
 * Checks how Content finds, lists and refuses resources below AppPaths.ContentDir. xUnit builds a
 * new instance for each test case, so the constructor lays out a small content tree in the
 * engine's data directory and points the static folder at it, and Dispose puts the former folder
 * back. Results are checked together with the errors the engine logged.
 */
using System.Text;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class ContentTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    readonly string previousDir = AppPaths.ContentDir;
    readonly string root;

    public ContentTests()
    {
        root = Path.Combine(engine.DataDir, "content");
        Write("levels/master.txt", "a\nb");
        Write("data/blocks/b.json", "{}");
        // The mark is part of the text, so it is written as bytes; LoadText has to strip it.
        Write("data/blocks/a.json", "\uFEFF{\"name\":\"a\"}");
        // Differs from b.json only in case, so the listing test needs a file system that tells the
        // two apart.
        Write("data/blocks/B.json", "{}");
        Write("data/blocks/10.json", "{}");
        Write("data/blocks/9.json", "{}");
        Write("data/blocks/.hidden", "x");
        Directory.CreateDirectory(Path.Combine(root, "data/blocks/sub"));
        Write("recs/t1_2.bytes", new byte[] { 0, 255, 7 });
        // Lies beside the content folder, where "../secret" would lead if it were followed.
        File.WriteAllText(Path.Combine(engine.DataDir, "secret.txt"), "outside");
        AppPaths.ContentDir = root;
    }

    public void Dispose()
    {
        AppPaths.ContentDir = previousDir;
        engine.Dispose();
    }

    void Write(string relative, string text) => Write(relative, new UTF8Encoding(false).GetBytes(text));

    void Write(string relative, byte[] bytes)
    {
        string file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void Resources_load_with_or_without_their_ending()
    {
        Assert.Equal("a\nb", Content.LoadText("levels/master"));
        Assert.Equal("a\nb", Content.LoadText("levels/master.txt"));
        Assert.Equal("{\"name\":\"a\"}", Content.LoadText("data/blocks/a"));
        Assert.Equal(new byte[] { 0, 255, 7 }, Content.LoadBytes("recs/t1_2"));
        Assert.True(Content.Exists("recs/t1_2"));
        Assert.False(engine.Logged(LogLevel.Error, "Content"));
    }

    [Fact]
    [ExpectsLoggedError("not found", "a missing folder is one of the cases")]
    public void A_folder_lists_its_files_in_ordinal_name_order()
    {
        // Ordinal order compares characters: '1' before '9' puts 10 ahead of 9, and capitals come
        // before small letters. The hidden file and the subfolder are left out.
        Assert.Equal(
            new[] { "data/blocks/10.json", "data/blocks/9.json", "data/blocks/B.json", "data/blocks/a.json", "data/blocks/b.json" },
            Content.ListFolder("data/blocks"));
        // A missing folder gives an empty list, not null, and the error names it.
        Assert.Empty(Content.ListFolder("data/nothing"));
        Assert.True(engine.Logged(LogLevel.Error, "'data/nothing'"));
    }

    [Fact]
    [ExpectsLoggedError("not found", "the missing resources are the case")]
    public void A_missing_resource_is_null_with_a_logged_error()
    {
        Assert.Null(Content.LoadText("levels/absent"));
        // A folder is no resource, though the path exists.
        Assert.Null(Content.LoadBytes("levels"));
        Assert.False(Content.Exists("levels/absent"));
        Assert.True(engine.Logged(LogLevel.Error, "Content 'levels/absent' not found"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("data/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/hostname")]
    [ExpectsLoggedError("refused: it must stay inside the content folder", "the paths are the case")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        // A refused path gives the same result as a missing one, so callers need no extra case;
        // only the log tells them apart.
        Assert.Null(Content.LoadText(path));
        Assert.False(Content.Exists(path));
        Assert.Empty(Content.ListFolder(path));
        Assert.True(engine.Logged(LogLevel.Error, "refused"));
    }
}
