using System.Diagnostics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Server;

namespace Rolvex.Bench;

static class ServerBenchmarks
{
    /// <summary>The start-up exchange against the in-process server: from the request to the applied reply, frames pumped as they come.</summary>
    [Benchmark("server.startup-round-trip")]
    static void StartupRoundTrip()
    {
        Log.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-bench-server-" + Guid.NewGuid().ToString("N"));
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = dir }, new HeadlessPlatform());
        void Once()
        {
            bool done = false;
            ServerCall.StartUp(() => done = true);
            while (!done) { EngineLoop.Frame(); Thread.Yield(); }
        }
        for (int i = 0; i < 20; i++) Once();
        var s = Program.Sample(300, Once);
        Console.WriteLine($"start-up exchange round trip, in-process server on loopback: median {Program.Median(s):0.00} ms, " +
                          $"p99 {s.OrderBy(x => x).ElementAt((int)(s.Count * 0.99)):0.00} ms");
        GameServerAddress.StopEmbedded();
        EngineLoop.Reset();
        Directory.Delete(dir, true);
    }

    /// <summary>Requests per second of the server (the standalone server's code and Kestrel) on loopback: 32 clients posting profile uploads for 3 s.</summary>
    [Benchmark("server.requests-per-second")]
    static void RequestsPerSecond()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-bench-rps-" + Guid.NewGuid().ToString("N"));
        var server = GameServer.StartAsync(new ServerOptions { DataDir = dir, Salt = ServerOptions.DEVELOPMENT_SALT }).GetAwaiter().GetResult();
        var signing = new Signing(ServerOptions.DEVELOPMENT_SALT);
        using var client = new HttpClient();
        long count = 0;
        var until = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            string did = "bench-" + w;
            var start = new Dictionary<string, string> { ["pass"] = Signing.Md5(did), ["version"] = "1.0.0", ["did"] = did };
            foreach (var f in GameServer.Endpoints.First(e => e.Path == "startup/").Fields) start.TryAdd(f, "0");
            start["last_save"] = "";
            start["hash"] = signing.Keyed("|", "0", "0", "0", "", "0");
            using (await client.PostAsync(server.BaseUrl + "startup/", new FormUrlEncodedContent(start))) { }
            int n = 0;
            while (until.Elapsed.TotalSeconds < 3)
            {
                n++;
                var form = new Dictionary<string, string>(start)
                {
                    ["pass"] = Signing.Md5(did + n), ["coins"] = n.ToString(), ["tcounter"] = n.ToString(),
                    ["hash"] = signing.Keyed("|", n.ToString(), "0", "0", "", n.ToString()),
                };
                using var r = await client.PostAsync(server.BaseUrl + "update/", new FormUrlEncodedContent(form));
                await r.Content.ReadAsStringAsync();
                Interlocked.Increment(ref count);
            }
        })).ToArray();
        Task.WaitAll(workers);
        Console.WriteLine($"profile uploads, 32 clients on loopback: {count / until.Elapsed.TotalSeconds:0} requests/s");
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(dir, true);
    }
}
