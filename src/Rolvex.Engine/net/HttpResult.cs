using System.Text;

namespace Rolvex.Engine;

/// <summary>The outcome of an HTTP request, handed to its completion on the main thread.</summary>
public sealed class HttpResult
{
    /// <summary>A response arrived with a 2xx status.</summary>
    public bool Success => !IsNetworkError && IsSuccessStatus(StatusCode);

    internal static bool IsSuccessStatus(int status) => status is >= 200 and <= 299;
    /// <summary>No usable response: connection failure, time-out, bad address, a body over the size limit.</summary>
    public bool IsNetworkError { get; init; }
    /// <summary>A response with a status other than 2xx (redirects that were not followed, errors, odd codes).</summary>
    public bool IsHttpError => !IsNetworkError && !Success;
    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public int StatusCode { get; init; }
    /// <summary>The response body (empty when there was none).</summary>
    public byte[] Bytes { get; init; } = Array.Empty<byte>();
    /// <summary>Why the request failed; null on success.</summary>
    public string Error { get; init; }

    string text;
    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes);

    public const string TimeoutError = "Request timeout";

    public override string ToString() => Success ? $"HTTP {StatusCode}, {Bytes.Length} bytes" : $"failed: {Error}";
}
