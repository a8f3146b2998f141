namespace Rolvex.Engine;

/// <summary>
/// HTTP over one shared client. Requests run off the main thread; every completion and progress change is
/// posted to the main thread (<see cref="MainThread.Post"/>) and so runs in a later frame. A time-out, a
/// connection failure or a bad address is reported as a failure. Time-outs are in seconds; 0 means none.
/// </summary>
public static class Http
{
    /// <summary>Time-out of form posts unless another is given.</summary>
    public const float DefaultTimeout = 10f;

    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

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

    static HttpOperation Send(HttpMethod method, string url, Func<HttpContent> body, Action<HttpResult> onComplete, float timeoutSeconds)
    {
        var op = new HttpOperation(url);
        var token = lifetime.Token;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(op, onComplete, Failure($"Bad URL '{url}'"), token);
            return op;
        }
        HttpContent content = body?.Invoke();
        _ = Task.Run(() => RunAsync(op, method, uri, content, onComplete, timeoutSeconds, token));
        return op;
    }

    static async Task RunAsync(HttpOperation op, HttpMethod method, Uri uri, HttpContent content, Action<HttpResult> onComplete,
        float timeoutSeconds, CancellationToken engineToken)
    {
        using var timeout = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(engineToken, timeout.Token);
        if (timeoutSeconds > 0f) timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        HttpResult result;
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (content != null)
            {
                byte[] bytes = await content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                request.Content = new ProgressContent(bytes, content.Headers, (sent, total) => ReportProgress(op, sent, total, engineToken));
            }
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            result = new HttpResult
            {
                StatusCode = status,
                Bytes = body,
                Error = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}" : null,
            };
        }
        catch (OperationCanceledException) when (engineToken.IsCancellationRequested)
        {
            return;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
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
    static void CancelAll()
    {
        var old = lifetime;
        lifetime = new CancellationTokenSource();
        old.Cancel();
    }
}
