using System.Globalization;
using System.Text.Json;

namespace Rolvex.Engine;

/// <summary>
/// The layout of prefs.json: { "int": { key: n }, "float": { key: n or "NaN"/"Infinity"/"-Infinity" }, "string": { key: text } }.
/// Reading keeps every value that fits its section and reports the others one by one.
/// </summary>
internal static class PrefsFile
{
    public static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection<int>(w, values, "int", (k, v) => w.WriteNumber(k, v));
            WriteSection<float>(w, values, "float", (k, v) =>
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(w, values, "string", (k, v) => w.WriteString(k, v));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void WriteSection<T>(Utf8JsonWriter w, IReadOnlyDictionary<string, object> values, string name, Action<string, T> write)
    {
        w.WriteStartObject(name);
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            if (values[key] is T v) write(key, v);
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads the values that are good into <paramref name="into"/> and returns what was dropped ("section/key" and why);
    /// a file that is not a JSON object throws <see cref="JsonException"/> or <see cref="FormatException"/>.
    /// </summary>
    public static List<(string key, string reason)> Read(ReadOnlyMemory<byte> bytes, Dictionary<string, object> into)
    {
        if (!JsonBytes.TryGetText(bytes, out bytes)) throw new FormatException("the file is not UTF-8 text");
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var dropped = new List<(string, string)>();
        foreach (var section in root.EnumerateObject())
        {
            Func<JsonElement, (object, string)> read = section.Name switch
            {
                "int" => ReadInt,
                "float" => ReadFloat,
                "string" => ReadString,
                _ => null,
            };
            if (read == null) { dropped.Add((section.Name, "unknown section")); continue; }
            if (section.Value.ValueKind != JsonValueKind.Object) { dropped.Add((section.Name, "the section is not an object")); continue; }
            foreach (var entry in section.Value.EnumerateObject())
            {
                var (value, problem) = read(entry.Value);
                if (problem != null) dropped.Add(($"{section.Name}/{entry.Name}", $"{Describe(entry.Value)} is not {problem}"));
                else into[entry.Name] = value;
            }
        }
        return dropped;
    }

    static (object, string) ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) ? (n, null) : (null, "a 32-bit integer");

    static (object, string) ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return (f, null);
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity")
            return (float.Parse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture), null);
        return (null, "a 32-bit float");
    }

    static (object, string) ReadString(JsonElement e) => e.ValueKind == JsonValueKind.String ? (e.GetString(), null) : (null, "text");

    static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }
}
