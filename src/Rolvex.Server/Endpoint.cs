namespace Rolvex.Server;

/// <summary>
/// One form-post path: the fields every request must carry, how its pass is checked, how its reply is signed,
/// and what it does. A request missing a field or carrying a wrong pass is refused with "e" and changes nothing.
/// </summary>
public sealed record Endpoint(
    string Path,
    string[] Fields,
    PassKind Pass,
    Func<Signing, RequestForm, string> ExpectedPass,
    Func<Signing, RequestForm, string> ReplyCheck,
    Func<ServerContext, RequestForm, ValueTask<Reply>> Handle)
{
    public Endpoint(string path, string[] fields, PassKind pass, Func<Signing, RequestForm, string> expectedPass,
        Func<Signing, RequestForm, string> replyCheck, Func<ServerContext, RequestForm, Reply> handle)
        : this(path, fields, pass, expectedPass, replyCheck, (c, f) => ValueTask.FromResult(handle(c, f))) { }

    /// <summary>The fields of each entry of a batch path: one too long refuses that entry alone, as a wrong pass does.</summary>
    public string[] EntryFields { get; init; }
}

public enum PassKind
{
    /// <summary>No pass field.</summary>
    None,
    /// <summary>A random pass that proves nothing itself; only its form is checked.</summary>
    Nonce,
    /// <summary>A pass keyed with the salt, recomputed from the request's fields.</summary>
    Keyed,
    /// <summary>Every entry of a batch carries its own keyed pass; the handler checks them.</summary>
    PerEntry,
}

/// <summary>What a handler works with.</summary>
public sealed class ServerContext
{
    public IGameStore Store { get; init; }
    public Signing Signing { get; init; }
    public ServerOptions Options { get; init; }
    public MassiveRecordings Massive { get; init; }
    /// <summary>The request, from which the client's address and the address it reached are read when asked.</summary>
    internal Microsoft.AspNetCore.Http.HttpContext Http { get; init; }
    public string RemoteAddress => Http?.Connection.RemoteIpAddress?.ToString();
    /// <summary>The address requests reached, ending in "/".</summary>
    public string BaseUrl => Http == null ? null : $"{Http.Request.Scheme}://{Http.Request.Host}/";
    /// <summary>The players each client address may add; none kept in a context made without a server.</summary>
    internal System.Threading.RateLimiting.PartitionedRateLimiter<string> NewPlayers { get; init; }

    /// <summary>Takes one of the players the request's client address may add; false when it has added its share for now.</summary>
    public bool MayAddPlayer()
    {
        if (NewPlayers == null) return true;
        using var lease = NewPlayers.AttemptAcquire(GameServer.RateKey(Http?.Connection.RemoteIpAddress));
        return lease.IsAcquired;
    }
    public DateTime UtcNow { get; init; } = DateTime.UtcNow;
    /// <summary>The ghost runs of the time-trial challenges; none in a context made without a server.</summary>
    public GhostRuns Ghosts { get; init; }
    /// <summary>The server's log; what a client can cause is logged only at the debugging level, or limited.</summary>
    public Microsoft.Extensions.Logging.ILogger Log { get; init; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    /// <summary>Ends with the request (the client gave up).</summary>
    public CancellationToken Aborted { get; init; }
}
