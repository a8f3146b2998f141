using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Rolvex.Server;

/// <summary>
/// What the log says of requests: at the default level no line per request, but a line per refused or failed one
/// (at most <see cref="LINES_PER_MINUTE"/> of each a minute, the others counted) and a summary of each interval
/// with requests; at the debugging level every request and its reply too.
/// </summary>
sealed class RequestLog : IDisposable
{
    const int LINES_PER_MINUTE = 20;

    readonly ILogger log;
    readonly LogLimit refusals = new(LINES_PER_MINUTE, TimeSpan.FromMinutes(1)), failures = new(LINES_PER_MINUTE, TimeSpan.FromMinutes(1));
    readonly Timer timer;
    long answered, refused, failed;
    long start = Environment.TickCount64;

    public RequestLog(ILogger log, TimeSpan interval)
    {
        this.log = log;
        timer = new Timer(_ => Summary(), null, interval, interval);
    }

    /// <summary>Every request and its reply are logged, at the debugging level.</summary>
    public bool Each => log.IsEnabled(LogLevel.Debug);

    /// <summary>A request answered; a refusal ("e") is logged as one.</summary>
    public void Answered(Endpoint endpoint, RequestForm form, Reply reply, string text, System.Net.IPAddress from)
    {
        if (reply.Refusal is { } reason) Refused(endpoint.Path, reason, from);
        else Interlocked.Increment(ref answered);
        if (Each) log.LogDebug("{Line}", form.LogLine(endpoint.Path, text));
    }

    /// <summary>A request refused before or by its endpoint: the reason and the address, never the request's fields.</summary>
    public void Refused(string path, string reason, System.Net.IPAddress from)
    {
        Interlocked.Increment(ref refused);
        if (refusals.Take(out long held))
            log.LogInformation("{Path} refused for {Address}: {Reason}{Held}", path, from?.ToString() ?? "?", Short(reason), LogLimit.Held(held));
    }

    /// <summary>A request whose endpoint failed (answered 500).</summary>
    public void Failed(string path, Exception e)
    {
        Interlocked.Increment(ref failed);
        if (failures.Take(out long held)) log.LogError(e, "{Path} failed{Held}", path, LogLimit.Held(held));
    }

    static string Short(string text) => text.Length <= 120 ? text : text[..120] + "...";

    /// <summary>The requests since the last summary, when there were any.</summary>
    void Summary()
    {
        long a = Interlocked.Exchange(ref answered, 0), r = Interlocked.Exchange(ref refused, 0), f = Interlocked.Exchange(ref failed, 0);
        long now = Environment.TickCount64, since = Interlocked.Exchange(ref start, now);
        if (a + r + f == 0) return;
        log.LogInformation("requests in the last {Seconds} s: {Answered} answered, {Refused} refused, {Failed} failed",
            ((now - since) / 1000.0).ToString("0.#", CultureInfo.InvariantCulture), a, r, f);
    }

    /// <summary>Stops the summaries, after one of the last interval.</summary>
    public void Dispose()
    {
        timer.Dispose();
        Summary();
    }
}
