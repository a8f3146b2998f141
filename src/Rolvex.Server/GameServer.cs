using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>The game server: every form-post endpoint of the client, and the storage-bucket files, over one store.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ServerOptions options;
    readonly Signing signing;
    /// <summary>The rate of the paths that carry no pass, per client address other than loopback.</summary>
    readonly PartitionedRateLimiter<string> noPassRate;
    /// <summary>The rate of the paths whose pass is only a nonce, per client address other than loopback.</summary>
    readonly PartitionedRateLimiter<string> noncePathRate;
    /// <summary>The players each client address may add.</summary>
    readonly PartitionedRateLimiter<string> newPlayers;
    public IGameStore Store { get; }
    public MassiveRecordings Massive { get; }
    public GhostRuns Ghosts { get; }
    /// <summary>The game processes of the ghost runs and the massive recordings, together.</summary>
    public ChildPool Children { get; }
    /// <summary>The first address listened on, ending in "/".</summary>
    public string BaseUrl { get; private set; }

    /// <summary>Every endpoint the server speaks, by path.</summary>
    public static IReadOnlyList<Endpoint> Endpoints { get; } =
        ProfileEndpoints.All().Concat(RaceEndpoints.All()).Concat(ReportEndpoints.All()).ToArray();

    readonly ILoggerFactory logs;
    readonly ILogger log;
    readonly RequestLog requests;

    /// <summary>The server and its store, which it opens: <see cref="ServerOptions.Database"/> on PostgreSQL, else the data directory's SQLite file.</summary>
    GameServer(ServerOptions options)
    {
        this.options = options;
        signing = new Signing(options.Salt ?? throw new ArgumentException("the server needs a salt"));
        // configuration is read once: reloading it would watch the data directory, whose database changes with every write
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = new[] { "--hostBuilder:reloadConfigOnChange=false" }, ContentRootPath = options.DataDir,
        });
        // levels as configured ("Logging:LogLevel", e.g. Logging__LogLevel__Default=Debug logs every request); the
        // framework's own lines from warnings up
        builder.Logging.ClearProviders();
        if (options.Logs != null) builder.Logging.AddProvider(options.Logs);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // https addresses take Kestrel's configured certificate (Kestrel__Certificates__Default__Path and __Password)
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = Limits.PAYLOAD * 2;
            f.KeyLengthLimit = Limits.KEY;
            f.ValueCountLimit = Limits.FIELDS;
        });
        app = builder.Build();
        try
        {
            logs = app.Services.GetRequiredService<ILoggerFactory>();
            log = logs.CreateLogger("Rolvex.Server");
            var storeLog = logs.CreateLogger("Rolvex.Server.Store");
            Store = options.Database != null ? new PostgresGameStore(options.Database, storeLog)
                : new SqliteGameStore(Path.Combine(options.DataDir, ServerOptions.DATABASE_FILE), storeLog);
            requests = new RequestLog(logs.CreateLogger("Rolvex.Server.Requests"), options.LogInterval);
            Children = new ChildPool(options.Children);
            Massive = new MassiveRecordings(options, Children, logs.CreateLogger("Rolvex.Server.Massive"));
            Ghosts = new GhostRuns(Store, options, Children, logs.CreateLogger("Rolvex.Server.Ghosts"));
        }
        catch
        {
            requests?.Dispose();
            Store?.Dispose();
            ((IDisposable)app).Dispose();
            throw;
        }
        noPassRate = PerSecond(options.NoPassRate, options.NoPassBurst);
        noncePathRate = PerSecond(options.NoncePathRate, options.NoncePathBurst);
        newPlayers = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetTokenBucketLimiter(address ?? "", _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.NewPlayerBurst, TokensPerPeriod = Math.Max(1, options.NewPlayersPerHour / 60),
                ReplenishmentPeriod = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true,
            }));
        foreach (var e in Endpoints)
        {
            var endpoint = e;
            long maxBody = Limits.BodyOf(endpoint);
            app.MapPost("/" + endpoint.Path.TrimEnd('/'), ctx => Serve(ctx, endpoint, maxBody));
        }
        app.MapGet("/bucket/{folder}/{name}", Bucket);
        app.MapGet("/bucket/" + SEGMENTS_ARCHIVE, SegmentsArchive);
    }

    /// <summary>A token bucket per client address: <paramref name="burst"/> at once, <paramref name="rate"/> a second after that.</summary>
    static PartitionedRateLimiter<string> PerSecond(int rate, int burst) =>
        PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetTokenBucketLimiter(address ?? "", _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = burst, TokensPerPeriod = rate, ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 0, AutoReplenishment = true,
            }));

    /// <summary>The paths whose pass is only a nonce and that change or answer for a known device (the start-up has its own bound).</summary>
    static readonly HashSet<string> NoncePaths = new() { "update/", "timer/", "token/", "test/" };

    /// <summary>
    /// The limiter of the endpoint's path for the request's address; null when none applies. Loopback is never
    /// limited: the game's embedded server and the benches run there. An unknown address is limited.
    /// </summary>
    PartitionedRateLimiter<string> RateOf(Endpoint endpoint, System.Net.IPAddress address) =>
        IsLoopback(address) ? null
        : endpoint.Pass == PassKind.None ? noPassRate
        : NoncePaths.Contains(endpoint.Path) ? noncePathRate
        : null;

    /// <summary>Whether the address is loopback, an IPv4 one reached through a dual-stack socket too.</summary>
    internal static bool IsLoopback(System.Net.IPAddress address) =>
        address != null && System.Net.IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    /// <summary>The segment archive the game may download in place of its shipped segments, at the bucket's top.</summary>
    public const string SEGMENTS_ARCHIVE = "segments.zip";

    /// <summary>The data directory's segment archive; 404 while it has none.</summary>
    async Task SegmentsArchive(HttpContext http)
    {
        string path = Path.Combine(options.DataDir, SEGMENTS_ARCHIVE);
        if (!File.Exists(path))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = "application/zip";
        await http.Response.SendFileAsync(path, http.RequestAborted);
    }

    /// <summary>
    /// Starts the server; its database is <see cref="ServerOptions.Database"/> on PostgreSQL, else
    /// <see cref="ServerOptions.DATABASE_FILE"/> in the data directory.
    /// </summary>
    public static async Task<GameServer> StartAsync(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options?.DataDir);
        GameServer server;
        try
        {
            Directory.CreateDirectory(options.DataDir);
            server = new GameServer(options);
        }
        catch
        {
            options.Logs?.Dispose();
            throw;
        }
        try { await server.app.StartAsync().ConfigureAwait(false); }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var addresses = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        server.BaseUrl = addresses?.FirstOrDefault()?.TrimEnd('/') + "/";
        server.log.LogInformation("Game server listening on {Addresses}", string.Join(", ", addresses ?? Array.Empty<string>()));
        server.PrepareGhosts();
        return server;
    }

    /// <summary>Starts the day's ghost runs now, or <see cref="ServerOptions.GhostsAfter"/> later unless the server stops first.</summary>
    void PrepareGhosts()
    {
        if (options.GhostsAfter <= TimeSpan.Zero)
        {
            _ = Ghosts.Prepare(TimeTrialChallenge.Today(options.Clock()));
            return;
        }
        _ = Task.Delay(options.GhostsAfter, Children.Stopping).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) _ = Ghosts.Prepare(TimeTrialChallenge.Today(options.Clock()));
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs the request path once, so that the first player's requests find its code compiled and its database open:
    /// a read of the store and a checked form to "test/" (which stores nothing) over loopback. A failure is logged and
    /// changes nothing else.
    /// </summary>
    public async Task WarmUpAsync()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            await Store.FindByDidAsync(WARM_UP_DID).ConfigureAwait(false);
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["pass"] = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
                ["version"] = "0", ["did"] = WARM_UP_DID, ["lang"] = "English", ["platform"] = "desktop",
            });
            using var reply = await client.PostAsync(BaseUrl + "test/", form).ConfigureAwait(false);
            log.LogDebug("Warmed up in {Ms:0} ms (test/ answered {Status})", watch.Elapsed.TotalMilliseconds, (int)reply.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException or ObjectDisposedException
                                      or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException)
        {
            log.LogWarning("Warm-up failed: {Reason}", e.Message);
        }
    }

    /// <summary>The device id of the warm-up's request.</summary>
    public const string WARM_UP_DID = "warm-up";

    /// <summary>Runs until the process is asked to stop.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    async Task Serve(HttpContext http, Endpoint endpoint, long maxBody)
    {
        if (RateOf(endpoint, http.Connection.RemoteIpAddress) is { } rate)
        {
            using var lease = rate.AttemptAcquire(RateKey(http.Connection.RemoteIpAddress));
            if (!lease.IsAcquired)
            {
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                http.Response.Headers.RetryAfter = "1";
                requests.Refused(endpoint.Path, "too many requests from this address", http.Connection.RemoteIpAddress);
                await WriteAsync(http, Reply.Refused("too many requests from this address"));
                return;
            }
        }
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } bodySize) bodySize.MaxRequestBodySize = maxBody;
        RequestForm form;
        try
        {
            if (http.Request.ContentLength > maxBody)
                throw new BadHttpRequestException("the body is larger than " + maxBody + " bytes", StatusCodes.Status413PayloadTooLarge);
            // the client's forms are URL-encoded, read straight from the body; a multipart form goes through the framework
            form = new RequestForm(UrlEncodedForm.Is(http.Request.ContentType) ? await UrlEncodedForm.ReadAsync(http.Request, http.RequestAborted)
                : http.Request.HasFormContentType ? UrlEncodedForm.RefuseReplaced(await http.Request.ReadFormAsync(http.RequestAborted)) : FormCollection.Empty);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            requests.Refused(endpoint.Path, "unreadable form: " + e.Message, http.Connection.RemoteIpAddress);
            // a body past the path's limit: 413, which also tells a client waiting to send a large body not to send it;
            // a form that does not read (malformed, a field name past its limit): 400
            http.Response.StatusCode = e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest;
            await WriteAsync(http, Reply.Refused("request too large or malformed"));
            return;
        }
        Reply reply;
        try { reply = await Answer(endpoint, form, http); }
        catch (Exception e)
        {
            requests.Failed(endpoint.Path, e);
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        string text = reply.ToString();
        requests.Answered(endpoint, form, reply, text, http.Connection.RemoteIpAddress);
        await WriteAsync(http, reply, text);
    }

    /// <summary>
    /// The client a rate is kept for: its IPv4 address, or the /64 network of an IPv6 one (one host holds a whole /64).
    /// </summary>
    public static string RateKey(System.Net.IPAddress address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    static Task WriteAsync(HttpContext http, Reply reply, string text = null)
    {
        if (reply.RetryAfter > 0)
        {
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.Headers.RetryAfter = reply.RetryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        http.Response.ContentType = "text/plain; charset=utf-8";
        // the reply's length is known: sent with the headers in one piece rather than as chunks
        text ??= reply.ToString();
        int length = System.Text.Encoding.UTF8.GetByteCount(text);
        http.Response.ContentLength = length;
        var body = http.Response.BodyWriter;
        System.Text.Encoding.UTF8.GetBytes(text, body.GetSpan(length));
        body.Advance(length);
        return body.FlushAsync(http.RequestAborted).AsTask();
    }

    /// <summary>Validates the request's fields and pass, runs the endpoint and signs its reply.</summary>
    async ValueTask<Reply> Answer(Endpoint endpoint, RequestForm form, HttpContext http)
    {
        Reply reply;
        if (form.Unfit(endpoint.EntryFields) is { } unfit) reply = Reply.Refused(unfit);
        else if (form.FirstMissing(endpoint.Fields) is { } missing) reply = Reply.Refused("missing field " + missing);
        else if (!PassHolds(endpoint, form)) reply = Reply.Refused("invalid pass");
        else
        {
            var ctx = new ServerContext
            {
                Store = Store, Signing = signing, Options = options, Massive = Massive, Ghosts = Ghosts,
                Http = http, NewPlayers = newPlayers, UtcNow = options.Clock(), Aborted = http.RequestAborted, Log = log,
            };
            reply = await endpoint.Handle(ctx, form).ConfigureAwait(false);
        }
        if (endpoint.ReplyCheck != null) reply.Add("pass", endpoint.ReplyCheck(signing, form));
        return reply;
    }

    bool PassHolds(Endpoint endpoint, RequestForm form) => endpoint.Pass switch
    {
        PassKind.Nonce => Signing.IsNonce(form["pass"]),
        PassKind.Keyed => Signing.Same(form["pass"], endpoint.ExpectedPass(signing, form)),
        _ => true,
    };

    [GeneratedRegex(@"^[A-Za-z0-9_\-]{1,64}\.txt$")]
    private static partial Regex LevelFile();

    /// <summary>
    /// The storage bucket: "massive/m (N).bytes" and "levels/NAME.txt" from the data directory (and "segments.zip"), nothing else; a
    /// massive recording being produced answers 503 with Retry-After.
    /// </summary>
    async Task Bucket(HttpContext http)
    {
        string folder = (string)http.Request.RouteValues["folder"], name = (string)http.Request.RouteValues["name"];
        var massive = folder == MassiveRecordings.FOLDER ? RaceEndpoints.MassiveFile().Match(name) : null;
        bool allowed = massive != null ? massive.Success : folder == "levels" && LevelFile().IsMatch(name);
        string path = Path.Combine(options.DataDir, folder, name);
        if (allowed && massive != null && !File.Exists(path)
            && int.TryParse(massive.Groups[1].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
            && Massive.IsProducing(number))
        {
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.Headers.RetryAfter = "5";
            return;
        }
        if (!allowed || !File.Exists(path))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = "application/octet-stream";
        await http.Response.SendFileAsync(path, http.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        Children.Dispose();
        Massive.WaitForStopped();
        await Ghosts.WhenStoppedAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        noPassRate.Dispose();
        noncePathRate.Dispose();
        newPlayers.Dispose();
        // while the log is still the app's: the last summary, and what the store says as it closes
        requests.Dispose();
        Store.Dispose();
        await app.DisposeAsync().ConfigureAwait(false);
        options.Logs?.Dispose();
    }
}
