namespace Rolvex.Engine;

/// <summary>
/// HTTP over one shared client. Requests run off the main thread; every completion and progress change is
/// posted to the main thread (<see cref="MainThread.Post"/>) and so runs in a later frame. Only a 2xx reply is
/// a success. A time-out, a connection failure, a bad address, a reply body over the size limit or a server
/// that sends nothing for <see cref="SilenceTimeout"/> seconds is reported as a failure. Time-outs are in
/// seconds; 0 means none of the request's own (the silence limit still applies). Only HTTPS, or plain HTTP to a
/// loopback host, is fetched; redirects are followed by hand (at most <see cref="MaxRedirects"/>) and every hop must
/// pass the same rule.
/// </summary>
public static class Http
{
    /// <summary>Time-out of form posts unless another is given.</summary>
    public const float DefaultTimeout = 10f;

    /// <summary>The largest reply body read, well above the largest legitimate one (a 15 MB race recording).</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    /// <summary>Seconds without a byte from the server (or to it, while a body is sent) after which a request fails.</summary>
    public static float SilenceTimeout { get; set; } = 30f;

    /// <summary>Reply bodies longer than this fail instead of being buffered.</summary>
    public static long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Redirects followed before a request fails.</summary>
    public const int MaxRedirects = 10;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static int inFlight;

    /// <summary>Requests sent and not yet answered, failed or dropped.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    // cancelled when the engine resets, so that no completion of an old run reaches a new one
    static CancellationTokenSource lifetime = new();

    static Http() => EngineLoop.Resetting += CancelAll;

    /// <summary>POSTs the form (fields in order) with a time-out.</summary>
    public static HttpOperation PostForm(string url, HttpForm form, Action<HttpResult> onComplete, float timeoutSeconds = DefaultTimeout)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Send(HttpMethod.Post, url, form.ToContent, onComplete, timeoutSeconds);
    }

    /// <summary>POSTs the form and follows the upload's progress on the returned operation; no time-out unless given.</summary>
    public static HttpOperation Upload(string url, HttpForm form, Action<HttpResult> onComplete, float timeoutSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Send(HttpMethod.Post, url, form.ToContent, onComplete, timeoutSeconds);
    }

    /// <summary>POSTs raw bytes as the body, following the upload's progress; no time-out unless given.</summary>
    public static HttpOperation Upload(string url, byte[] body, string contentType, Action<HttpResult> onComplete, float timeoutSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Send(HttpMethod.Post, url, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType ?? "application/octet-stream");
            return content;
        }, onComplete, timeoutSeconds);
    }

    /// <summary>GETs the body as bytes; no time-out unless given.</summary>
    public static HttpOperation GetBytes(string url, Action<HttpResult> onComplete, float timeoutSeconds = 0f) =>
        Send(HttpMethod.Get, url, null, onComplete, timeoutSeconds);

    /// <summary>HTTPS, or plain HTTP to a loopback host; the reason otherwise.</summary>
    public static bool IsAllowedAddress(Uri uri, out string error)
    {
        error = null;
        if (uri == null || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            error = "not an http(s) address";
        else if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            error = "plain HTTP is allowed only to a loopback address";
        return error == null;
    }

    static HttpOperation Send(HttpMethod method, string url, Func<HttpContent> body, Action<HttpResult> onComplete, float timeoutSeconds)
    {
        var op = new HttpOperation(url);
        var token = lifetime.Token;
        string refused = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsAllowedAddress(uri, out refused))
        {
            Complete(op, onComplete, Failure(refused == null ? $"Bad URL '{url}'" : $"Address '{url}' refused: {refused}"), token);
            return op;
        }
        HttpContent content = body?.Invoke();
        Interlocked.Increment(ref inFlight);
        _ = Task.Run(async () =>
        {
            try { await RunAsync(op, method, uri, content, onComplete, timeoutSeconds, token).ConfigureAwait(false); }
            finally { Interlocked.Decrement(ref inFlight); }
        });
        return op;
    }

    static async Task RunAsync(HttpOperation op, HttpMethod method, Uri uri, HttpContent content, Action<HttpResult> onComplete,
        float timeoutSeconds, CancellationToken engineToken)
    {
        using var timeout = new CancellationTokenSource();
        using var silence = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(engineToken, timeout.Token, silence.Token);
        if (timeoutSeconds > 0f) timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        var silenceLimit = TimeSpan.FromSeconds(Math.Max(0.001f, SilenceTimeout));
        void Heard() { try { silence.CancelAfter(silenceLimit); } catch (ObjectDisposedException) { } }
        long maxBytes = MaxResponseBytes;
        HttpResult result;
        try
        {
            Heard();
            byte[] bytes = content == null ? null : await content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            HttpResponseMessage response = null;
            try
            {
                for (int hop = 0; ; hop++)
                {
                    using var request = new HttpRequestMessage(method, uri);
                    if (bytes != null)
                        request.Content = new ProgressContent(bytes, content.Headers, (sent, total) =>
                        {
                            Heard();
                            ReportProgress(op, sent, total, engineToken);
                        });
                    response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                    Heard();
                    int code = (int)response.StatusCode;
                    // past the last redirect followed, the redirect itself is the reply (an HTTP error)
                    if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location == null || hop == MaxRedirects) break;
                    var next = new Uri(uri, response.Headers.Location);
                    response.Dispose();
                    response = null;
                    if (!IsAllowedAddress(next, out string refused)) throw new HttpRequestException($"Redirect to '{next}' refused: {refused}");
                    // as browsers do: a 303, and a 301 or 302 of a POST, go on as a GET without the body
                    if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
                    {
                        method = HttpMethod.Get;
                        bytes = null;
                    }
                    uri = next;
                }
                int status = (int)response.StatusCode;
                byte[] body = await ReadBody(response.Content, maxBytes, Heard, linked.Token).ConfigureAwait(false);
                result = body == null
                    ? new HttpResult { IsNetworkError = true, StatusCode = status, Error = $"Reply body larger than {maxBytes} bytes" }
                    : new HttpResult { StatusCode = status, Bytes = body, Error = HttpResult.IsSuccessStatus(status) ? null : $"HTTP/{response.Version} {status} {response.ReasonPhrase}" };
            }
            finally { response?.Dispose(); }
        }
        catch (OperationCanceledException) when (engineToken.IsCancellationRequested)
        {
            return;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested || silence.IsCancellationRequested)
        {
            result = Failure(HttpResult.TimeoutError);
        }
        catch (Exception e)
        {
            result = Failure(e.InnerException?.Message is { } inner ? $"{e.Message} ({inner})" : e.Message);
        }
        finally { content?.Dispose(); }
        Complete(op, onComplete, result, engineToken);
    }

    /// <summary>The whole body, or none when it is longer than the limit (known from its length or found while reading).</summary>
    static async Task<byte[]> ReadBody(HttpContent content, long maxBytes, Action heard, CancellationToken token)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxBytes) return null;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream(declared is > 0 ? (int)declared.Value : 0);
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            heard();
            if (body.Length + n > maxBytes) return null;
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    static HttpResult Failure(string error) => new() { IsNetworkError = true, Error = error };

    static void ReportProgress(HttpOperation op, long sent, long total, CancellationToken token)
    {
        float p = total == 0 ? 1f : (float)sent / total;
        MainThread.Post(() => { if (!token.IsCancellationRequested) op.SetProgress(p); });
    }

    static void Complete(HttpOperation op, Action<HttpResult> onComplete, HttpResult result, CancellationToken token)
    {
        MainThread.Post(() =>
        {
            if (token.IsCancellationRequested) return;
            op.Result = result;
            if (!result.IsNetworkError) op.SetProgress(1f);
            onComplete?.Invoke(result);
        });
    }

    /// <summary>Drops every request in flight without calling its completion.</summary>
    public static void CancelAll()
    {
        var old = lifetime;
        lifetime = new CancellationTokenSource();
        old.Cancel();
    }
}
