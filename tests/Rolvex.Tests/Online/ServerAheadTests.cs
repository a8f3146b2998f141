using System.Diagnostics;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Server;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The default in-process server started on a worker before the first frame.</summary>
public class ServerAheadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RequestsMadeWhileTheServerStartsWaitWithoutHoldingFramesAndGoOutInOrder(bool startFails)
    {
        var gate = new TaskCompletionSource();
        var real = GameServerAddress.starter;
        GameServerAddress.starter = async options =>
        {
            await gate.Task;
            if (startFails) throw new IOException("port taken");
            return await real(options);
        };
        using var game = new GameFixture(platform: new Audio.DesktopWithoutWindow());
        try
        {
            GameServerAddress.StartAhead(null);
            var sent = new List<string>();
            Assert.True(GameServerAddress.AwaitStart(() => sent.Add("first " + GameServerAddress.BaseUrl)));
            Assert.True(GameServerAddress.AwaitStart(() => sent.Add("second")));
            game.Frames(30);
            Assert.Empty(sent);

            gate.SetResult();
            var clock = Stopwatch.StartNew();
            while (!GameServerAddress.StartAheadEnded && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
            // started, but what waited for it is not sent yet: a request made now goes after it
            Assert.True(GameServerAddress.AwaitStart(() => sent.Add("third")));
            while (sent.Count < 3 && clock.Elapsed < TimeSpan.FromSeconds(20)) { game.Frames(1); Thread.Sleep(1); }
            string url = startFails ? "" : GameServerAddress.Embedded.BaseUrl;
            Assert.Equal(new[] { "first " + url, "second", "third" }, sent);
            Assert.StartsWith(startFails ? "" : "http://127.0.0.1:", url);
            Assert.Equal(startFails, game.IndexOf("could not start (port taken); playing offline") >= 0);
            // once started (or given up) the address is read at once
            Assert.False(GameServerAddress.AwaitStart(() => sent.Add("late")));
        }
        finally
        {
            GameServerAddress.StopEmbedded();
            GameServerAddress.starter = real;
        }
    }

    [Fact]
    public void HeadlessFramesWaitForTheStartInsteadOfQueueing()
    {
        using var game = new GameFixture();
        try
        {
            GameServerAddress.StartAhead(null);
            Assert.False(GameServerAddress.AwaitStart(() => { }));
            Assert.StartsWith("http://127.0.0.1:", GameServerAddress.BaseUrl);
            Assert.Equal(GameServerAddress.Embedded.BaseUrl, GameServerAddress.BaseUrl);
        }
        finally { GameServerAddress.StopEmbedded(); }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("https://example.org/")]
    public void NoServerStartsAheadWhenAnotherIsNamedOrNoneIsWanted(string option)
    {
        var real = GameServerAddress.starter;
        int starts = 0;
        GameServerAddress.starter = options => { starts++; return real(options); };
        using var game = new GameFixture(server: option);
        try
        {
            GameServerAddress.StartAhead(option);
            Assert.False(GameServerAddress.AwaitStart(() => { }));
            Assert.Equal(0, starts);
        }
        finally { GameServerAddress.starter = real; }
    }
}
