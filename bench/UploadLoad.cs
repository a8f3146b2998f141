using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Rolvex.Server;

namespace Rolvex.Bench;

/// <summary>
/// Profile uploads ("update/") from many clients at once against a server at an address, each client a device of
/// its own; every client records when each upload was acknowledged and the coins it carried.
/// </summary>
public static class UploadLoad
{
    public sealed record Result(long Uploads, double Seconds, double[] LatenciesMs, IReadOnlyDictionary<string, long> AcknowledgedCoins, int Failures)
    {
        public double PerSecond => Uploads / Seconds;
        public double Percentile(double p) => LatenciesMs.Length == 0 ? 0 : LatenciesMs[Math.Min(LatenciesMs.Length - 1, (int)(LatenciesMs.Length * p))];
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "{0} uploads in {1:0.0} s: {2:0} uploads/s, p50 {3:0.0} ms, p99 {4:0.0} ms, failed {5}",
            Uploads, Seconds, PerSecond, Percentile(0.5), Percentile(0.99), Failures);
    }

    static readonly string[] LocalDataFields =
    {
        "nickname", "last_unlocked_level", "last_played_level", "last_played_race", "races_completed", "races_won",
        "races_started", "collected_marbles", "ready_marbles", "energy", "coins", "diamonds", "tcounter", "last_save",
        "hash", "total_crowns", "total_stars", "rads", "skin", "mouse_door", "country_code", "reason", "level_stars",
    };

    /// <summary>
    /// The body of a start-up or upload of a device, written straight as a URL-encoded form: the client's own
    /// cost per request stays small beside the server's.
    /// </summary>
    static StringContent Form(Signing signing, string did, int n)
    {
        string c = n.ToString(CultureInfo.InvariantCulture), escapedDid = Uri.EscapeDataString(did);
        var body = new System.Text.StringBuilder(640);
        body.Append("pass=").Append(Signing.Md5(did + "/" + c)).Append("&version=1.0.0&did=").Append(escapedDid)
            .Append("&lang=English&platform=android&date=2026%2F01%2F01&device=3&model=Unix&sw=1280&sh=720&vh=0&vl=0&sc=0&env=pro");
        foreach (var f in LocalDataFields)
        {
            string v = f switch
            {
                "nickname" => "load", "coins" or "tcounter" => c, "last_save" => "2026010100000000",
                "hash" => signing.Keyed("|", c, "0", "0", "2026010100000000", c), _ => "0",
            };
            body.Append('&').Append(f).Append('=').Append(v);
        }
        return new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
    }

    /// <summary>
    /// Starts up <paramref name="clients"/> devices, then has each upload as fast as it is answered for <paramref name="duration"/>;
    /// <paramref name="path"/> "test/" posts the same forms to the path that stores nothing.
    /// </summary>
    public static async Task<Result> RunAsync(string baseUrl, string salt, int clients, TimeSpan duration, string prefix,
        CancellationToken cancel = default, string path = "update/")
    {
        var signing = new Signing(salt);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            { Timeout = TimeSpan.FromSeconds(30) };
        var acknowledged = new ConcurrentDictionary<string, long>();
        var latencies = new ConcurrentBag<double[]>();
        int failures = 0;
        long uploads = 0;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            using var r = await http.PostAsync(baseUrl + "startup/", Form(signing, prefix + i, 0), cancel);
            await r.Content.ReadAsStringAsync(cancel);
        }));
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            string did = prefix + i;
            var mine = new List<double>();
            var each = new Stopwatch();
            for (int n = 1; clock.Elapsed < duration && !cancel.IsCancellationRequested; n++)
            {
                each.Restart();
                try
                {
                    using var r = await http.PostAsync(baseUrl + path, Form(signing, did, n), cancel);
                    string text = await r.Content.ReadAsStringAsync(cancel);
                    if (!r.IsSuccessStatusCode || !text.Contains("updated=1", StringComparison.Ordinal)) { Interlocked.Increment(ref failures); continue; }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    Interlocked.Increment(ref failures);
                    if (cancel.IsCancellationRequested) break;
                    continue;
                }
                mine.Add(each.Elapsed.TotalMilliseconds);
                acknowledged[did] = n;
                Interlocked.Increment(ref uploads);
            }
            latencies.Add(mine.ToArray());
        }, cancel)));
        double seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new Result(uploads, seconds, all, acknowledged, failures);
    }

    /// <summary>
    /// The standalone server in a process of its own (its own thread pool), listening on a free loopback port;
    /// <paramref name="salt"/> null leaves ROLVEX_SALT unset.
    /// </summary>
    public static Process StartServer(string dataDir, string salt = null, params string[] extra)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameServer).Assembly.Location);
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data", dataDir }.Concat(extra)) start.ArgumentList.Add(a);
        start.Environment.Remove(ServerOptions.SALT_VARIABLE);
        if (salt != null) start.Environment[ServerOptions.SALT_VARIABLE] = salt;
        return Process.Start(start);
    }

    /// <summary>The address a started server listens on, read from its output; its later output is drained.</summary>
    public static async Task<string> AddressOf(Process server)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await server.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            int at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at < 0) continue;
            _ = server.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = server.StandardError.BaseStream.CopyToAsync(Stream.Null);
            return line[(at + "listening on ".Length)..].Split(',')[0].Trim().TrimEnd('/') + "/";
        }
        throw new InvalidOperationException("the server ended: " + await server.StandardError.ReadToEndAsync());
    }
}
