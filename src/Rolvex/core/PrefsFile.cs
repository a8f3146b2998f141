/*
 * Keeps preferences in a dictionary that is filled from a JSON file on first access. Reads and
 * changes go through the Values property and touch memory only; changes reach the disk when Save
 * is called. The file has one section per type, "int", "float" and "string", each mapping keys to
 * text, so that a value comes back with the type it was stored with.
 */
using System.Globalization;
using System.Text.Json;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// Backing store of <see cref="GamePrefs"/>: typed values in "prefs.json" of the data directory, written to a
/// temporary file and renamed on save. Stands in until the engine's own preference storage is merged.
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// Boxed int, float or string values; null until the first access.
    /// </summary>
    static Dictionary<string, object> values;
    static string loadedFrom;

    static Dictionary<string, object> Values
    {
        get
        {
            string path = AppPaths.DataFile("prefs.json");
            // A changed data directory triggers a fresh load, which discards changes not yet saved
            // for the old path.
            if (values == null || loadedFrom != path) { values = Load(path); loadedFrom = path; }
            return values;
        }
    }

    internal static void Set(string key, object value) => Values[key] = value;
    internal static bool TryGet(string key, out object value) => Values.TryGetValue(key ?? "", out value);
    internal static void Delete(string key) => Values.Remove(key);
    internal static void DeleteAll() => Values.Clear();

    internal static void Save()
    {
        var doc = new Dictionary<string, Dictionary<string, string>> { ["int"] = new(), ["float"] = new(), ["string"] = new() };
        foreach (var (k, v) in Values)
        {
            // Values of other types match no case and are not written.
            switch (v)
            {
                case int i: doc["int"][k] = i.ToString(CultureInfo.InvariantCulture); break;
                case float f: doc["float"][k] = f.ToString("R", CultureInfo.InvariantCulture); break;
                case string s: doc["string"][k] = s; break;
            }
        }
        // loadedFrom is set by now, because the loop above went through Values, which loads on
        // first use.
        string tmp = loadedFrom + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(doc));
        // The rename replaces the old file only after the new text is fully written, so a failed
        // write leaves the previous preferences in place.
        File.Move(tmp, loadedFrom, true);
    }

    static Dictionary<string, object> Load(string path)
    {
        // A missing file gives an empty set, as on a first start. Unreadable JSON does too, since
        // parsing finishes before any value is added.
        var result = new Dictionary<string, object>();
        if (!File.Exists(path)) return result;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(path));
            if (doc == null) return result;
            // A number that does not parse is skipped alone. Sections are read in the order int,
            // float, string, so for a key present in several the last one wins.
            if (doc.TryGetValue("int", out var ints))
                foreach (var (k, v) in ints) if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) result[k] = i;
            if (doc.TryGetValue("float", out var floats))
                foreach (var (k, v) in floats) if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) result[k] = f;
            if (doc.TryGetValue("string", out var strings))
                foreach (var (k, v) in strings) result[k] = v ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"Preferences file {path} could not be read and is ignored: {e.Message}");
        }
        return result;
    }

    /// <summary>Forgets the values in memory (the engine reset of tests).</summary>
    internal static void Reset() { values = null; loadedFrom = null; }
}
