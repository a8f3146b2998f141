using System.Globalization;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>
/// The server's log lines, written to one stream kept open (the standard output, or a file) by a task of its own,
/// in order, each after the time it was logged at and its level; a request never waits for the stream. The lines
/// are written together at most every <see cref="PAUSE_MS"/>: under load a line does not wake the writer each time.
/// At most <see cref="CAPACITY"/> lines wait: past that the oldest waiting line is dropped, and the number dropped is
/// written where they would have been. The framework's own lines (its warnings and errors) are let through at most
/// <see cref="FRAMEWORK_LINES"/> a minute, so that no client can make it grow the log without bound; the server's
/// own lines are limited where they are logged (and the framework's debugging lines, when asked for, are not).
/// </summary>
public sealed class ServerLog : ILoggerProvider
{
    public const int CAPACITY = 10_000;
    const int PAUSE_MS = 20;
    const int FRAMEWORK_LINES = 30;

    readonly Channel<(DateTime at, LogLevel level, string line)> lines;
    readonly Task writing;
    readonly LogLimit framework = new(FRAMEWORK_LINES, TimeSpan.FromMinutes(1));
    long dropped;

    /// <summary>
    /// A log appended to the file at <paramref name="path"/>, which other processes may read meanwhile; the file is
    /// opened at the first line.
    /// </summary>
    public static ServerLog ToFile(string path) =>
        new(() => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));

    public ServerLog(Stream stream, int capacity = CAPACITY) : this(() => stream, capacity) { }

    /// <param name="open">opens the stream, at the first line</param>
    ServerLog(Func<Stream> open, int capacity = CAPACITY)
    {
        lines = Channel.CreateBounded<(DateTime, LogLevel, string)>(
            new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.DropOldest },
            _ => Interlocked.Increment(ref dropped));
        writing = Task.Run(async () =>
        {
            try { await WriteAll(open).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // a log that cannot be written (its folder gone, a full disk) is given up, said once; the lines still
                // queued are let go, so the server goes on and its end is not held up
                try { Console.Error.WriteLine($"rolvex-server: the log cannot be written ({e.Message}); its lines are dropped"); }
                catch (IOException) { }
                while (await lines.Reader.WaitToReadAsync().ConfigureAwait(false)) while (lines.Reader.TryRead(out _)) { }
            }
        });
    }

    async Task WriteAll(Func<Stream> open)
    {
        if (!await lines.Reader.WaitToReadAsync().ConfigureAwait(false)) return;
        using var output = new StreamWriter(open()) { AutoFlush = false };
        var time = new char[16];
        void Line(DateTime at, LogLevel level, string line)
        {
            at.TryFormat(time, out int n, "HH:mm:ss.fff ", CultureInfo.InvariantCulture);
            output.Write(time, 0, n);
            output.Write(Level(level));
            output.WriteLine(line);
        }
        do
        {
            while (lines.Reader.TryRead(out var entry))
            {
                long lost = Interlocked.Exchange(ref dropped, 0);
                if (lost > 0) Line(entry.at, LogLevel.Warning, lost.ToString(CultureInfo.InvariantCulture) + " log lines dropped: the log was behind");
                Line(entry.at, entry.level, entry.line);
            }
            output.Flush();
            await Task.Delay(PAUSE_MS).ConfigureAwait(false);
        } while (await lines.Reader.WaitToReadAsync().ConfigureAwait(false));
    }

    static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce ", LogLevel.Debug => "dbug ", LogLevel.Information => "info ",
        LogLevel.Warning => "warn ", LogLevel.Error => "fail ", _ => "crit ",
    };

    /// <summary>Queues a line; never waits.</summary>
    public void Write(LogLevel level, string line) => lines.Writer.TryWrite((DateTime.UtcNow, level, line));

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName.StartsWith("Rolvex", StringComparison.Ordinal) ? null : categoryName);

    /// <summary>Writes what is queued, then closes the stream.</summary>
    public void Dispose()
    {
        lines.Writer.TryComplete();
        writing.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>A category's logger: the server's own lines as they are, the framework's named after their category and limited.</summary>
    sealed class Logger(ServerLog log, string framework) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => level != LogLevel.None;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception exception, Func<TState, Exception, string> formatter)
        {
            if (!IsEnabled(level)) return;
            string line = formatter(state, exception);
            if (exception != null) line += Environment.NewLine + exception;
            if (framework != null && level >= LogLevel.Information)
            {
                if (!log.framework.Take(out long held)) return;
                line = framework + ": " + line + LogLimit.Held(held);
            }
            log.Write(level, line);
        }
    }
}
