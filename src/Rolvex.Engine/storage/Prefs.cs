using System.Globalization;
using System.Text.Json;

namespace Rolvex.Engine;

/// <summary>
/// Typed key-value preferences (32-bit integers, 32-bit floats and strings; one value per key) kept in
/// prefs.json in the data directory. Loaded on first use; <see cref="Save"/> writes a temporary file and
/// renames it over the old one, so an interrupted save leaves the previous file whole. Main thread only.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    static bool loaded, dirty;

    /// <summary>Test hook: runs after the temporary file is written and before it is renamed (throw to simulate a crash).</summary>
    internal static Action BeforeRename;

    static Prefs()
    {
        EngineLoop.Resetting += Unload;
        Application.Quitting += SaveIfChanged;
    }

    public static string FilePath => AppPaths.DataFile(FileName);

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return key != null && values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (key != null && values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        dirty = true;
    }

    /// <summary>A value stored under the key with another type reads as missing.</summary>
    static T Get<T>(string key, T defaultValue)
    {
        EnsureLoaded();
        return key != null && values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes every value to disk; a failure is logged and the previous file stays as it was.</summary>
    public static void Save()
    {
        EnsureLoaded();
        string path = FilePath, tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, path, true);
            dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences couldn't be saved to {path}: {e.Message}");
        }
    }

    static void SaveIfChanged() { if (dirty) Save(); }

    /// <summary>Forgets the values in memory; the next use reads the file of the current data directory.</summary>
    internal static void Unload()
    {
        values.Clear();
        loaded = dirty = false;
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        values.Clear();
        string path = FilePath;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Preferences couldn't be read from {path}: {e.Message}");
            return;
        }
        try { Deserialize(bytes, values); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            values.Clear();
            string aside = path + ".bad";
            try { File.Copy(path, aside, true); }
            catch (Exception copy) { Log.Error($"Preferences: the unreadable file couldn't be kept as {aside}: {copy.Message}"); }
            Log.Error($"Preferences file {path} is corrupt ({e.Message}); starting empty, a copy is kept as {aside}");
        }
    }

    // File layout: { "int": { key: n }, "float": { key: n or "NaN"/"Infinity"/"-Infinity" }, "string": { key: text } }
    static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection<int>(w, "int", (k, v) => w.WriteNumber(k, v));
            WriteSection<float>(w, "float", (k, v) =>
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(w, "string", (k, v) => w.WriteString(k, v));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void WriteSection<T>(Utf8JsonWriter w, string name, Action<string, T> write)
    {
        w.WriteStartObject(name);
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            if (values[key] is T v) write(key, v);
        w.WriteEndObject();
    }

    static void Deserialize(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
                into[entry.Name] = section.Name switch
                {
                    "int" => entry.Value.GetInt32(),
                    "float" => entry.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture)
                        : entry.Value.GetSingle(),
                    "string" => entry.Value.GetString(),
                    _ => throw new FormatException($"unknown section '{section.Name}'"),
                };
        }
    }
}
