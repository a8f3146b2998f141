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
    public string RemoteAddress { get; init; }
    /// <summary>The address requests reached, ending in "/".</summary>
    public string BaseUrl { get; init; }
    public DateTime UtcNow { get; init; } = DateTime.UtcNow;
    /// <summary>The ghost runs of the time-trial challenges; none in a context made without a server.</summary>
    public GhostRuns Ghosts { get; init; }
    /// <summary>Ends with the request (the client gave up).</summary>
    public CancellationToken Aborted { get; init; }
}
