using System.Text;
using Microsoft.Extensions.Logging;
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The server's log while its stream (the console, a file) does not keep up.</summary>
public sealed class ServerLogTests
{
    /// <summary>A stream whose writes wait until it is opened; it says when the first write began.</summary>
    sealed class HeldStream : MemoryStream
    {
        public readonly ManualResetEventSlim Writing = new(), Open = new();

        public override void Write(byte[] buffer, int offset, int count)
        {
            Writing.Set();
            Open.Wait();
            base.Write(buffer, offset, count);
        }
    }

    [Theory]
    [InlineData(8, 8, 0)]
    [InlineData(8, 20, 12)]
    [InlineData(1, 5, 4)]
    public void Lines_past_the_capacity_drop_the_oldest_waiting_and_say_how_many(int capacity, int written, int dropped)
    {
        var stream = new HeldStream();
        var log = new ServerLog(stream, capacity);
        log.Write(LogLevel.Information, "first");
        // the writer is held in the console with nothing left waiting
        Assert.True(stream.Writing.Wait(TimeSpan.FromSeconds(10)));
        for (int i = 0; i < written; i++) log.Write(LogLevel.Information, "line " + i);
        stream.Open.Set();
        log.Dispose();

        var shown = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l[13..].TrimEnd('\r')).ToList();
        var expected = new List<string> { "info first" };
        if (dropped > 0) expected.Add("warn " + dropped + " log lines dropped: the log was behind");
        expected.AddRange(Enumerable.Range(dropped, written - dropped).Select(i => "info line " + i));
        Assert.Equal(expected, shown);
    }
}
