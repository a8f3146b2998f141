using System.Globalization;
using System.Text.Json;

namespace Rolvex.Engine;

/// <summary>
/// The layout of prefs.json: { "int": { key: n }, "float": { key: n or "NaN"/"Infinity"/"-Infinity" }, "string": { key: text } }.
/// Reading keeps every value that fits its section and reports the others one by one, a name or text with an escape
/// that is no character (a lone surrogate such as "\ud800") among them.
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
            if (!TryName(section, out string sectionName)) { dropped.Add((Describe(section), "the section's name is not text")); continue; }
            Func<JsonElement, (object, string)> read = sectionName switch
            {
                "int" => ReadInt,
                "float" => ReadFloat,
                "string" => ReadString,
                _ => null,
            };
            if (read == null) { dropped.Add((sectionName, "unknown section")); continue; }
            if (section.Value.ValueKind != JsonValueKind.Object) { dropped.Add((sectionName, "the section is not an object")); continue; }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (!TryName(entry, out string name)) { dropped.Add(($"{sectionName}/{Describe(entry)}", "the name is not text")); continue; }
                var (value, problem) = read(entry.Value);
                if (problem != null) dropped.Add(($"{sectionName}/{name}", $"{Describe(entry.Value)} is not {problem}"));
                else into[name] = value;
            }
        }
        return dropped;
    }

    /// <summary>The property's name; false for a name whose escapes are no characters.</summary>
    static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = null; return false; }
    }

    /// <summary>A JSON string's text; false for another kind of value or a string whose escapes are no characters.</summary>
    static bool TryText(JsonElement e, out string text)
    {
        text = null;
        if (e.ValueKind != JsonValueKind.String) return false;
        try { text = e.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    static (object, string) ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) ? (n, null) : (null, "a 32-bit integer");

    static (object, string) ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return (f, null);
        if (TryText(e, out string text) && text is "NaN" or "Infinity" or "-Infinity")
            return (float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture), null);
        return (null, "a 32-bit float");
    }

    static (object, string) ReadString(JsonElement e) =>
        TryText(e, out string text) ? (text, null) : (null, e.ValueKind == JsonValueKind.String ? "text: an escape in it is no character" : "text");

    static string Describe(JsonElement e) => Shorten(e.GetRawText());

    /// <summary>A property's name as written, escapes and all.</summary>
    static string Describe(JsonProperty p)
    {
        string raw = p.ToString();
        int end = 1;
        while (end < raw.Length && raw[end] != '"') end += raw[end] == '\\' ? 2 : 1;
        return Shorten(raw[..Math.Min(end + 1, raw.Length)]);
    }

    static string Shorten(string raw) => raw.Length > 40 ? raw[..40] + "..." : raw;
}
