using System.Text;

namespace Rolvex.Server;

/// <summary>A key/value reply "a=1&amp;b=2" with every value URL-escaped.</summary>
public sealed class Reply
{
    readonly List<KeyValuePair<string, string>> pairs = new();

    public Reply Add(string key, string value)
    {
        pairs.Add(new(key, value ?? ""));
        return this;
    }

    public Reply Add(string key, long value) => Add(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static Reply Refused(string reason) => new Reply().Add("e", reason);

    /// <summary>Seconds after which the client should ask again: the reply is sent as 503, which the client retries.</summary>
    public int RetryAfter { get; private init; }

    /// <summary>An answer that what was asked is not ready yet.</summary>
    public static Reply Busy(int retryAfterSeconds, string reason) => new Reply { RetryAfter = retryAfterSeconds }.Add("e", reason);

    public bool IsRefusal => Refusal != null;

    /// <summary>The reason of a refusal ("e"); null for an answer.</summary>
    public string Refusal
    {
        get
        {
            foreach (var (k, v) in pairs)
                if (k == "e" && v.Length > 0) return v;
            return null;
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(k).Append('=').Append(Uri.EscapeDataString(v));
        }
        return sb.ToString();
    }
}
