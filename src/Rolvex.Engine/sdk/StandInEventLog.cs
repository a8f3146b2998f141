/*
 * Records events in order of arrival and logs each as one line, such as "[sink] name a=1, b=null".
 */
using System.Globalization;

namespace Rolvex.Engine;

/// <summary>Keeps the events sent to a stand-in SDK and writes each to the log.</summary>
internal sealed class StandInEventLog(string sink)
{
    static readonly IReadOnlyDictionary<string, object> none = new Dictionary<string, object>();
    readonly List<StandInEvent> events = new();

    public IReadOnlyList<StandInEvent> Events => events;

    public void Add(string name, IReadOnlyDictionary<string, object> values)
    {
        // Copied so that later changes to the caller's dictionary don't alter the recorded event.
        var copy = values == null ? none : new Dictionary<string, object>(values, StringComparer.Ordinal);
        events.Add(new StandInEvent(name, copy));
        string text = copy.Count == 0 ? "" : " " + string.Join(", ", copy.Select(kv => $"{kv.Key}={Format(kv.Value)}"));
        Log.Info($"[{sink}] {name}{text}");
    }

    /// <summary>
    /// The invariant culture writes 1.5 as "1.5" under every system locale.
    /// </summary>
    static string Format(object v) => v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString() ?? "null";
}
