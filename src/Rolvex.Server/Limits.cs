namespace Rolvex.Server;

/// <summary>
/// The largest value each field may carry, in characters, and the largest body of each path. A request beyond
/// either is refused before anything is read into the store.
/// </summary>
public static class Limits
{
    /// <summary>Ids, dates, names, versions, counters and every field not listed below.</summary>
    public const int FIELD = 256;
    /// <summary>A time-trial recording as Base64 text.</summary>
    public const int PAYLOAD = 4 * 1024 * 1024;
    /// <summary>A profile picture as Base64 text.</summary>
    public const int PICTURE = 2 * 1024 * 1024;
    /// <summary>The body of a path without a recording or a picture, and without a batch.</summary>
    public const int BODY = 64 * 1024;
    /// <summary>The body of a batch path (up to 500 events or purchases).</summary>
    public const int BATCH_BODY = 2 * 1024 * 1024;
    /// <summary>A field name; the batch paths index theirs ("type12").</summary>
    public const int KEY = 64;
    /// <summary>Fields of one request: a batch's entries carry several each.</summary>
    public const int FIELDS = 8192;

    static readonly Dictionary<string, int> Wider = new()
    {
        ["payload"] = PAYLOAD, ["pic"] = PICTURE, ["token"] = 4096, ["extra"] = 2048, ["receipt"] = 16 * 1024,
        ["level_stars"] = 8192, ["collected_marbles"] = 4096, ["ready_marbles"] = 4096,
    };

    /// <summary>The limit of a field; a batch entry's indexed name ("extra7") has the limit of its base name.</summary>
    public static int Of(string name)
    {
        if (Wider.TryGetValue(name, out int max)) return max;
        string stem = Stem(name);
        return stem.Length < name.Length && Wider.TryGetValue(stem, out max) ? max : FIELD;
    }

    /// <summary>A field name without a batch entry's index ("extra7" gives "extra").</summary>
    public static string Stem(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');

    /// <summary>The body limit of a path: room for its widest field once URL-escaped, else the plain or batch limit.</summary>
    public static long BodyOf(Endpoint e)
    {
        int widest = e.Fields.Max(Of);
        if (widest > FIELD * 64) return widest + widest / 4 + BODY;
        return e.Pass == PassKind.PerEntry ? BATCH_BODY : BODY;
    }
}
