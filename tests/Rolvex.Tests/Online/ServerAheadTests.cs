using System.Diagnostics;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Server;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>The default in-process server started on a worker before the first frame.</summary>
public class ServerAheadTests
{
    [ExpectsLoggedError("could not start (port taken)", "the test holds the port")]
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
    public void StartUpRequestMadeWhileTheServerStartsReturnsAtOnceAndIsAnsweredOnceItHasStarted()
    {
        var gate = new TaskCompletionSource();
        var real = GameServerAddress.starter;
        GameServerAddress.starter = async options =>
        {
            await gate.Task;
            return await real(options);
        };
        using var game = new GameFixture(platform: new Audio.DesktopWithoutWindow());
        Timer letGo = null;
        try
        {
            // a server left by an earlier test is stopped; this one is started ahead as the program starts it, before the
            // first frame (whose funnel report queues behind it)
            GameServerAddress.StopEmbedded();
            GameServerAddress.StartAhead(null);
            var go = new GameObject("singletons");
            go.AddComponent<Core.Singletons>().server = go.AddComponent<ServerCall>();
            game.Frames(1);
            bool answered = false;
            // the start is let go on its own after a while, counted from the request: one that waited for it would return only then
            letGo = new Timer(_ => gate.TrySetResult(), null, TimeSpan.FromSeconds(5), Timeout.InfiniteTimeSpan);
            var clock = Stopwatch.StartNew();
            // the start-up request as the start-up chain sends it
            ServerCall.StartUp(() => answered = true);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the request held the frame {clock.Elapsed.TotalMilliseconds:0} ms");
            game.Frames(10);
            Assert.False(answered);
            Assert.False(GameServerAddress.StartAheadEnded);

            gate.TrySetResult();
            while (!answered && clock.Elapsed < TimeSpan.FromSeconds(30)) { game.Frames(1); Thread.Sleep(1); }
            Assert.True(answered);
            // answered by the server started ahead for this data directory, its reply checked and applied
            Assert.Equal(GameServerAddress.Embedded.BaseUrl, GameServerAddress.BaseUrl);
            Assert.True(Core.GameData.instance.playerProfile.startupLambdaLoaded);
        }
        finally
        {
            // what still waits for the start is run, so that nothing stays queued for the tests after this one
            letGo?.Dispose();
            gate.TrySetResult();
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!GameServerAddress.StartAheadEnded && DateTime.UtcNow < until) Thread.Sleep(1);
            game.Frames(2);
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
