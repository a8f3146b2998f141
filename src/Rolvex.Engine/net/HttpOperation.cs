namespace Rolvex.Engine;

/// <summary>A request in flight: its upload progress and, once done, its result (both updated on the main thread).</summary>
public sealed class HttpOperation
{
    internal HttpOperation(string url) { Url = url; }

    public string Url { get; }
    /// <summary>Share of the request body sent so far, 0..1.</summary>
    public float UploadProgress { get; internal set; }
    public bool IsDone => Result != null;
    public HttpResult Result { get; internal set; }
    /// <summary>Raised on the main thread whenever <see cref="UploadProgress"/> changes.</summary>
    public event Action<float> ProgressChanged;

    internal void SetProgress(float value)
    {
        if (value <= UploadProgress) return;
        UploadProgress = value;
        ProgressChanged?.Invoke(value);
    }
}
