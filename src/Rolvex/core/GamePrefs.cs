using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>The one gateway to the persistent key-value preferences (int, float and string values).</summary>
public static class GamePrefs
{
    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public static void SetString(string key, string value) => Prefs.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Prefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Prefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Prefs.GetString(key, defaultValue);

    public static bool HasKey(string key) => Prefs.HasKey(key);
    public static void DeleteKey(string key) => Prefs.DeleteKey(key);
    public static void DeleteAll() => Prefs.DeleteAll();

    /// <summary>Writes every value set so far to storage at once.</summary>
    public static void Save() => Prefs.Save();

    // Stored forms shared by every key of the game.

    public static bool GetBool(string key, bool defaultValue = false) => HasKey(key) ? GetInt(key) > 0 : defaultValue;
    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static byte GetByte(string key, byte defaultValue) => HasKey(key) ? unchecked((byte)GetInt(key)) : defaultValue;
    public static void SetByte(string key, byte value) => SetInt(key, value);

    /// <summary>Ids stored as decimal text joined by <paramref name="separator"/>; empty or missing gives an empty list.</summary>
    public static List<string> GetList(string key, char separator)
    {
        string text = GetString(key, "");
        return text.Length == 0 ? new List<string>() : text.Split(separator).ToList();
    }

    public static void SetList(string key, IEnumerable<string> items, char separator) => SetString(key, string.Join(separator, items));

    /// <summary>Stores a date in its 64-bit binary form (UTC ticks with the local-time mark) as signed decimal text.</summary>
    public static void SetDate(string key, DateTime date) => SetString(key, date.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored date; false with the current local time when the key is missing or not a signed 64-bit integer.</summary>
    public static bool TryGetDate(string key, out DateTime date)
    {
        if (HasKey(key) && long.TryParse(GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bin))
        {
            try { date = DateTime.FromBinary(bin); return true; }
            catch (ArgumentException) { }
        }
        date = DateTime.Now;
        return false;
    }
}
