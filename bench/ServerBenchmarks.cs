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

    /// <summary>
    /// Profile uploads against the standalone server in its own process, from this process: 32 clients for 5 s
    /// (uploads a second), then 1,000 clients for 5 s (latency), with the server's and the clients' CPU time per request;
    /// each from HttpClient and from the bench's own keep-alive client on raw sockets.
    /// </summary>
    [Benchmark("server.uploads")]
    static void Uploads() => Uploads("SQLite");

    /// <summary>The same on PostgreSQL, when ROLVEX_TEST_PG names a database (its tables are made in it).</summary>
    [Benchmark("server.uploads-postgresql")]
    static void UploadsPostgres()
    {
        if (Environment.GetEnvironmentVariable("ROLVEX_TEST_PG") is { Length: > 0 } db) Uploads("PostgreSQL", "--db", db);
        else Console.WriteLine("no PostgreSQL: set ROLVEX_TEST_PG to a connection string");
    }

    /// <summary>
    /// Rounds of forms from 32 clients (a quarter second each from HttpClient and raw sockets, to "update/" and "test/")
    /// until the server's CPU per request has not fallen for three rounds, from 5 s to 20 s: its code is compiled to its
    /// last tier before anything is measured, which takes longer on a busy machine.
    /// </summary>
    static void Warm(Process server, string url, string run)
    {
        var clock = Stopwatch.StartNew();
        double best = double.MaxValue;
        for (int round = 0, still = 0; clock.Elapsed.TotalSeconds < 20; round++)
        {
            server.Refresh();
            var cpu = server.TotalProcessorTime;
            long requests = 0;
            foreach (var client in new[] { UploadLoad.Client.Http, UploadLoad.Client.Raw })
            foreach (var path in new[] { "update/", "test/" })
                // the same devices each round, each upload past the earlier ones' counters
                requests += UploadLoad.RunAsync(url, ServerOptions.DEVELOPMENT_SALT, 32, TimeSpan.FromSeconds(0.25), run + "warm-", path: path,
                    client: client, first: round * 1_000_000 + (client == UploadLoad.Client.Raw ? 500_001 : 1)).GetAwaiter().GetResult().Uploads + 32;
            server.Refresh();
            double perRequest = (server.TotalProcessorTime - cpu).TotalMilliseconds / Math.Max(1, requests);
            // a round within 3% of the best so far is no fall: one round's figure moves that much with the machine's load
            if (perRequest < best * 0.97) still = 0;
            else still++;
            best = Math.Min(best, perRequest);
            if (still >= 3 && clock.Elapsed.TotalSeconds >= 5) break;
        }
        Console.WriteLine($"warm-up: {clock.Elapsed.TotalSeconds:0.0} s of uploads, until the server's CPU per request stopped falling ({best:0.000} ms at best)");
    }

    static void Uploads(string store, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-bench-uploads-" + Guid.NewGuid().ToString("N"));
        using var server = UploadLoad.StartServer(dir, null, args);
        try
        {
            string url = UploadLoad.AddressOf(server).GetAwaiter().GetResult();
            // devices of this run only: a PostgreSQL database keeps those of earlier runs, whose newer uploads would win
            string run = Guid.NewGuid().ToString("N")[..8] + "-";
            Warm(server, url, run);
            // each figure twice: from HttpClient, and from a keep-alive client on raw sockets whose own cost is small
            foreach (var (path, what) in new[] { ("update/", "profile uploads"), ("test/", "the same forms to test/ (stores nothing)") })
                foreach (int clients in new[] { 32, 1000 })
                foreach (var client in new[] { UploadLoad.Client.Http, UploadLoad.Client.Raw })
                {
                    server.Refresh();
                    var cpu = server.TotalProcessorTime;
                    var clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
                    // test/ stores nothing: its run posts as the devices of the uploads of as many clients; the second client's
                    // uploads go on from past the first's counters as the same devices (an address adds only so many players)
                    var r = UploadLoad.RunAsync(url, ServerOptions.DEVELOPMENT_SALT, clients, TimeSpan.FromSeconds(5), run + clients + "-", path: path,
                            client: client, first: client == UploadLoad.Client.Raw ? 1_000_000 : 1)
                        .GetAwaiter().GetResult();
                    server.Refresh();
                    // the server's CPU time over the run, start-ups of the run's devices included
                    double cpuMs = (server.TotalProcessorTime - cpu).TotalMilliseconds / Math.Max(1, r.Uploads);
                    // the clients' own CPU (this process), which shares the machine with the server
                    double clientMs = (Process.GetCurrentProcess().TotalProcessorTime - clientCpu).TotalMilliseconds / Math.Max(1, r.Uploads);
                    Console.WriteLine($"{what}, {clients} clients ({(client == UploadLoad.Client.Raw ? "raw keep-alive" : "HttpClient")}), server in its own process on {store}: {r}, server CPU {cpuMs:0.000} ms/request, " +
                                      $"client CPU {clientMs:0.000} ms/request");
                }
        }
        finally
        {
            server.Kill(true);
            server.WaitForExit();
            Directory.Delete(dir, true);
        }
    }
}

static class StoreBenchmarks
{
    /// <summary>The store alone: profile uploads a second from 1 and from 32 threads, and the look-up of a player.</summary>
    [Benchmark("server.store")]
    static void Store()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var store = new SqliteGameStore(Path.Combine(dir, "s.db")))
        {
            for (int i = 0; i < 32; i++) store.CreateAsync("d" + i, "2026/01/01").GetAwaiter().GetResult();
            LocalData Data(int n) => new() { Fields = new() { ["last_save"] = "2026", ["tcounter"] = n.ToString(), ["coins"] = n.ToString(), ["nickname"] = "x",
                ["level_stars"] = "1|2#3|3|3|2|1", ["collected_marbles"] = "0|1|2|3|4|5" } };
            foreach (int threads in new[] { 1, 32 })
            {
                long count = 0;
                var clock = Stopwatch.StartNew();
                Task.WaitAll(Enumerable.Range(0, threads).Select(t => Task.Run(async () =>
                {
                    for (int n = 1; clock.Elapsed.TotalSeconds < 2; n++)
                    {
                        await store.SaveDeviceDataAsync("d" + t, Data(n * 10 + threads));
                        Interlocked.Increment(ref count);
                    }
                })).ToArray());
                Console.WriteLine($"store uploads, {threads} writers: {count / clock.Elapsed.TotalSeconds:0}/s");
            }
            var look = Program.Sample(20000, () => store.FindByDidAsync("d7").GetAwaiter().GetResult());
            Console.WriteLine($"player look-up: median {Program.Median(look) * 1000:0} µs");
        }
        Directory.Delete(dir, true);
    }
}
