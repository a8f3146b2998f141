/*
 * Checks that a log target which cannot be opened or written is dropped while lines keep reaching
 * listeners. The constructor replaces the process-wide error stream and subscribes to the static
 * log event, so Dispose has to undo both, and close the log file, before another test runs.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests;

public sealed class LogFileTests : IDisposable
{
    readonly TextWriter console = Console.Error;
    readonly StringWriter captured = new();
    readonly List<string> lines = new();

    public LogFileTests()
    {
        Console.SetError(captured);
        Log.LineWritten += Collect;
    }

    void Collect(LogLevel level, string text) => lines.Add(text);

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        Log.CloseFile();
        Console.SetError(console);
    }

    // a log file that cannot be opened, or that fails at every write (a full disk), is dropped with one note on the console
    [Theory]
    [InlineData("folder")]
    [InlineData("/dev/full")]
    [ExpectsLoggedError("line ", "the test writes its own error lines")]
    public void A_log_file_that_fails_is_dropped_with_one_note_and_logging_goes_on(string target)
    {
        string path = target == "folder" ? TestEngine.NewTempDir("rolvex-log") : target;
        bool opened = Log.OpenFile(path);
        // A folder is refused when it is opened, while /dev/full opens and fails when written, so
        // the two rows reach the drop by different routes.
        Assert.Equal(target != "folder", opened);
        for (int i = 0; i < 3; i++) Log.Error($"line {i}");

        Assert.Equal(new[] { "line 0", "line 1", "line 2" }, lines);
        Assert.Null(Log.FilePath);
        string note = Assert.Single(captured.ToString().Split('\n'), l => l.Contains(path));
        Assert.Contains("logging continues on the console only", note);
    }
}
