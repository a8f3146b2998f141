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
    static string Form(Signing signing, string did, int n)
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
        return body.ToString();
    }

    /// <summary>Which client posts the uploads.</summary>
    public enum Client
    {
        /// <summary>HttpClient, one pooled handler for every client.</summary>
        Http,
        /// <summary>
        /// A keep-alive HTTP/1.1 connection of each client's own, written and read straight on its socket: the
        /// client's own CPU per request is a small part of what the machine spends, so the figures are mostly the server's.
        /// </summary>
        Raw,
    }

    /// <summary>One client's way of posting a form: the status and the body of the reply.</summary>
    interface IPoster : IDisposable
    {
        Task<(int status, string text)> PostAsync(string path, string form, CancellationToken cancel);
    }

    sealed class HttpPoster(HttpClient http, string baseUrl) : IPoster
    {
        public async Task<(int, string)> PostAsync(string path, string form, CancellationToken cancel)
        {
            using var r = await http.PostAsync(baseUrl + path, new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"), cancel);
            return ((int)r.StatusCode, await r.Content.ReadAsStringAsync(cancel));
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Requests one after another on one loopback connection, opened again when the server closes it. A reply is read
    /// by its Content-Length (the server gives one); one without a length is read to the connection's end.
    /// </summary>
    sealed class RawPoster(Uri server) : IPoster
    {
        System.Net.Sockets.Socket socket;
        byte[] buffer = new byte[8192];
        /// <summary>The bytes of the current reply read into the buffer (a request is sent only once the previous reply is in).</summary>
        int have;

        public async Task<(int, string)> PostAsync(string path, string form, CancellationToken cancel)
        {
            if (socket == null)
            {
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                await socket.ConnectAsync(server.Host, server.Port, cancel);
                have = 0;
            }
            int length = System.Text.Encoding.UTF8.GetByteCount(form);
            string head = string.Create(CultureInfo.InvariantCulture, $"POST /{path} HTTP/1.1\r\nHost: {server.Authority}\r\n" +
                $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {length}\r\n\r\n");
            int total = head.Length + length;
            if (buffer.Length < total) buffer = new byte[total];
            int at = System.Text.Encoding.ASCII.GetBytes(head, buffer);
            System.Text.Encoding.UTF8.GetBytes(form, buffer.AsSpan(at));
            try
            {
                for (int sent = 0; sent < total;) sent += await socket.SendAsync(buffer.AsMemory(sent, total - sent), System.Net.Sockets.SocketFlags.None, cancel);
                return await ReadReplyAsync(cancel);
            }
            catch
            {
                Close();
                throw;
            }
        }

        async Task<(int, string)> ReadReplyAsync(CancellationToken cancel)
        {
            have = 0;
            int headEnd;
            while ((headEnd = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8)) < 0) await FillAsync(cancel);
            string head = System.Text.Encoding.ASCII.GetString(buffer, 0, headEnd);
            int status = int.Parse(head.AsSpan(9, 3), CultureInfo.InvariantCulture);
            int bodyAt = headEnd + 4, length = -1;
            bool close = false;
            foreach (var line in head.Split("\r\n"))
            {
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line.AsSpan(15), CultureInfo.InvariantCulture);
                else if (line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase) && line.Contains("close", StringComparison.OrdinalIgnoreCase)) close = true;
            }
            if (length < 0) close = true;
            if (length >= 0)
                while (have - bodyAt < length) await FillAsync(cancel);
            else
                while (await FillAsync(cancel, end: true)) { }
            string text = System.Text.Encoding.UTF8.GetString(buffer, bodyAt, length < 0 ? have - bodyAt : length);
            if (close) Close();
            return (status, text);
        }

        /// <summary>Reads more of the reply; false at the connection's end where <paramref name="end"/> allows one, else an error.</summary>
        async Task<bool> FillAsync(CancellationToken cancel, bool end = false)
        {
            if (have == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            int n = await socket.ReceiveAsync(buffer.AsMemory(have), System.Net.Sockets.SocketFlags.None, cancel);
            if (n == 0)
            {
                if (end) return false;
                throw new IOException("the server closed the connection");
            }
            have += n;
            return true;
        }

        void Close()
        {
            socket?.Dispose();
            socket = null;
        }

        public void Dispose() => Close();
    }

    /// <summary>
    /// Starts up <paramref name="clients"/> devices, then has each upload as fast as it is answered for <paramref name="duration"/>;
    /// <paramref name="path"/> "test/" posts the same forms to the path that stores nothing. The uploads count from
    /// <paramref name="first"/>: a later run as the same devices starts past the earlier one's, or its uploads would not be newer.
    /// </summary>
    public static async Task<Result> RunAsync(string baseUrl, string salt, int clients, TimeSpan duration, string prefix,
        CancellationToken cancel = default, string path = "update/", Client client = Client.Http, int first = 1)
    {
        var signing = new Signing(salt);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            { Timeout = TimeSpan.FromSeconds(30) };
        var server = new Uri(baseUrl);
        var posters = Enumerable.Range(0, clients).Select(_ => client == Client.Raw ? new RawPoster(server) : (IPoster)new HttpPoster(http, baseUrl)).ToArray();
        try
        {
            await Task.WhenAll(Enumerable.Range(0, clients).Select(i => posters[i].PostAsync("startup/", Form(signing, prefix + i, 0), cancel)));
            return await UploadAsync(posters, signing, duration, prefix, path, first, cancel);
        }
        finally
        {
            foreach (var p in posters) p.Dispose();
        }
    }

    static async Task<Result> UploadAsync(IPoster[] posters, Signing signing, TimeSpan duration, string prefix, string path, int first, CancellationToken cancel)
    {
        var acknowledged = new ConcurrentDictionary<string, long>();
        var latencies = new ConcurrentBag<double[]>();
        int failures = 0;
        long uploads = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, posters.Length).Select(i => Task.Run(async () =>
        {
            string did = prefix + i;
            var mine = new List<double>();
            var each = new Stopwatch();
            for (int n = first; clock.Elapsed < duration && !cancel.IsCancellationRequested; n++)
            {
                each.Restart();
                try
                {
                    var (status, text) = await posters[i].PostAsync(path, Form(signing, did, n), cancel);
                    if (status is < 200 or > 299 || !text.Contains("updated=1", StringComparison.Ordinal)) { Interlocked.Increment(ref failures); continue; }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or System.Net.Sockets.SocketException)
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
    public static Process StartServer(string dataDir, string salt = null, params string[] extra) =>
        StartServer(dataDir, "http://127.0.0.1:0", salt != null ? new() { [ServerOptions.SALT_VARIABLE] = salt } : new(), extra);

    /// <summary>The server in its own process listening on <paramref name="urls"/>, with these variables (no salt unless given).</summary>
    public static Process StartServer(string dataDir, string urls, Dictionary<string, string> variables, params string[] extra)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameServer).Assembly.Location);
        foreach (var a in new[] { "--urls", urls, "--data", dataDir }.Concat(extra)) start.ArgumentList.Add(a);
        start.Environment.Remove(ServerOptions.SALT_VARIABLE);
        foreach (var (k, v) in variables) start.Environment[k] = v;
        return Process.Start(start);
    }

    /// <summary>The address a started server listens on, read from its output; its later output is drained.</summary>
    public static async Task<string> AddressOf(Process server) => (await AddressOf(server, Stream.Null)).url;

    /// <summary>The address a started server listens on, and the copy of its later output into <paramref name="rest"/>, which ends with the process.</summary>
    public static async Task<(string url, Task copied)> AddressOf(Process server, Stream rest)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await server.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            int at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at < 0) continue;
            var copied = server.StandardOutput.BaseStream.CopyToAsync(rest);
            _ = server.StandardError.BaseStream.CopyToAsync(Stream.Null);
            return (line[(at + "listening on ".Length)..].Split(',')[0].Trim().TrimEnd('/') + "/", copied);
        }
        throw new InvalidOperationException("the server ended: " + await server.StandardError.ReadToEndAsync());
    }
}
