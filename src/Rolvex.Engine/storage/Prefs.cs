using System.Globalization;
using System.Text.Json;

namespace Rolvex.Engine;

/// <summary>
/// Typed key-value preferences (32-bit integers, 32-bit floats and strings; one value per key) kept in
/// prefs.json in the data directory. Loaded on first use; <see cref="Save"/> writes a temporary file and
/// renames it over the old one, so an interrupted save leaves the previous file whole. A value that does not
/// read is dropped alone (logged); a file that is not JSON or cannot be read starts empty. Either way the file is
/// kept aside first under a name of its own. Main thread only.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    static bool loaded, dirty;
    /// <summary>The file could be neither read nor kept aside: saving would lose it.</summary>
    static bool keptAsIs;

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

    /// <summary>
    /// Writes every value to disk; a failure is logged, its temporary file removed and the previous file stays as it
    /// was. Nothing is written over a file that could not be read and could not be kept aside.
    /// </summary>
    public static void Save()
    {
        EnsureLoaded();
        string path = FilePath, tmp = path + ".tmp";
        if (keptAsIs)
        {
            Log.Error($"Preferences are not saved: {path} could not be read nor kept aside, so it is left as it is");
            return;
        }
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(PrefsFile.Serialize(values));
                stream.Flush(true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, path, true);
            dirty = false;
        }
        catch (Exception e)
        {
            try { File.Delete(tmp); } catch (Exception) { }
            Log.Error($"Preferences couldn't be saved to {path}: {e.Message}");
        }
    }

    static void SaveIfChanged() { if (dirty) Save(); }

    /// <summary>Forgets the values in memory; the next use reads the file of the current data directory.</summary>
    internal static void Unload()
    {
        values.Clear();
        loaded = dirty = keptAsIs = false;
    }

    /// <summary>Test hook: how the file is read (a test without the means to make a file unreadable throws here).</summary>
    internal static Func<string, byte[]> ReadFile = File.ReadAllBytes;

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        values.Clear();
        string path = FilePath;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = ReadFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, true, $"cannot be read ({e.Message}); starting empty");
            return;
        }
        try
        {
            var dropped = PrefsFile.Read(bytes, values);
            if (dropped.Count == 0) return;
            foreach (var (key, reason) in dropped)
                Log.Error($"Preferences: '{key}' in {path} is dropped, its default applies: {reason}");
            KeepAside(path, false, $"had {dropped.Count} bad value(s)");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            values.Clear();
            KeepAside(path, false, $"is corrupt ({e.Message}); starting empty");
        }
    }

    /// <summary>
    /// Keeps the file under a name of its own ("prefs.json.bad-yyyyMMdd-HHmmss", a counter added when taken), moved when it
    /// cannot be read, copied otherwise; when that fails the file is left alone and never saved over.
    /// </summary>
    static void KeepAside(string path, bool move, string problem)
    {
        string stem = $"{path}.bad-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stem : $"{stem}-{n}";
            try
            {
                if (move) File.Move(path, aside, false); else File.Copy(path, aside, false);
                Log.Error($"Preferences file {path} {problem}; a copy is kept as {aside}");
                return;
            }
            catch (IOException) when (File.Exists(aside) && n < 100) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                keptAsIs = true;
                Log.Error($"Preferences file {path} {problem}; it couldn't be kept aside ({e.Message}), so it is left as it is and not saved over");
                return;
            }
        }
    }
}
