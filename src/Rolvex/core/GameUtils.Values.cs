/*
 * Turns values into culture-independent text and back, with "|" between the components of a vector
 * and "," between list items. Writing goes through getStringFromValue, and reading ends in
 * TryConvert, so a type given a special form in one needs the matching form in the other.
 * Separators are not escaped, so a list item that contains "," reads back as several pieces.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Rolvex.Core;

/// <summary>The small "name=value" text format of values and lists.</summary>
public static partial class GameUtils
{
    /// <summary>
    /// Case order matters: enums and vectors are also IFormattable, so they must come before that
    /// case to get their own form. An enum is written as its number and Vector3(1, 2.5, 0) as
    /// "1|2.5|0".
    /// </summary>
    public static string getStringFromValue(object value) => value switch
    {
        null => "",
        Enum e => Convert.ToInt64(e, Inv).ToString(Inv),
        Vector3 v => string.Format(Inv, "{0}|{1}|{2}", v.X, v.Y, v.Z),
        Quaternion q => string.Format(Inv, "{0}|{1}|{2}|{3}", q.X, q.Y, q.Z, q.W),
        IFormattable f => f.ToString(null, Inv),
        _ => value.ToString(),
    };

    public static string getStringFromList(IEnumerable list) =>
        string.Join(",", list.Cast<object>().Select(getStringFromValue));

    /// <summary>Appends the line "name=value" (a list through <see cref="getStringFromList"/>) and returns it.</summary>
    public static string addToTextLines(List<string> lines, string name, object value)
    {
        string text = value is IEnumerable list and not string ? getStringFromList(list) : getStringFromValue(value);
        string line = name + "=" + text;
        lines.Add(line);
        return line;
    }

    /// <summary>Converts the text to <paramref name="type"/>; on failure prop stays as it was and the result is false.</summary>
    public static bool loadGenericFromString(ref object prop, string value, Type type)
    {
        if (!TryConvert(value, type, out object result)) return false;
        prop = result;
        return true;
    }

    /// <summary>
    /// Converts to the declared type T, not to the runtime type of the current value. On failure
    /// prop keeps its value.
    /// </summary>
    public static bool loadGenericFromString<T>(ref T prop, string value)
    {
        if (!TryConvert(value, typeof(T), out object result)) return false;
        prop = (T)result;
        return true;
    }

    /// <summary>Clears the list and loads each ","-separated piece; stops at the first piece that fails.</summary>
    public static bool loadListFromString(IList list, string value, Type elementType)
    {
        list.Clear();
        // Splitting empty or null text still yields one empty piece: a string list gets one empty
        // item, while for numbers the conversion fails and the list stays empty. Items loaded
        // before a failing piece remain.
        foreach (string piece in (value ?? "").Split(','))
        {
            if (!TryConvert(piece, elementType, out object item)) return false;
            list.Add(item);
        }
        return true;
    }

    /// <summary>
    /// The result tells whether a text was given, not whether it could be converted: null sets the
    /// default and returns false, while unreadable text leaves a plain prop as it was and returns
    /// true.
    /// </summary>
    public static bool loadValueFromString<T>(ref T prop, string value, T defaultValue)
    {
        if (value == null) { prop = defaultValue; return false; }
        if (prop is IList list && typeof(T) != typeof(string))
        {
            // The first type argument decides how pieces are converted; a non-generic list takes
            // them as plain strings.
            var elementType = typeof(T).IsGenericType ? typeof(T).GetGenericArguments()[0] : typeof(object);
            loadListFromString(list, value, elementType);
            return true;
        }
        loadGenericFromString(ref prop, value);
        return true;
    }

    static bool TryConvert(string value, Type type, out object result)
    {
        result = null;
        if (value == null) return false;
        try
        {
            if (type == typeof(string)) { result = value; return true; }
            if (type.IsEnum)
            {
                // Only numbers are accepted, matching how enums are written; a name such as "RED"
                // fails. The number is not checked against the defined members.
                if (!long.TryParse(value, NumberStyles.Integer, Inv, out long n)) return false;
                result = Enum.ToObject(type, n);
                return true;
            }
            if (type == typeof(Vector3))
            {
                var f = ParseFloats(value, 3);
                if (f == null) return false;
                result = new Vector3(f[0], f[1], f[2]);
                return true;
            }
            if (type == typeof(Quaternion))
            {
                var f = ParseFloats(value, 4);
                if (f == null) return false;
                result = new Quaternion(f[0], f[1], f[2], f[3]);
                return true;
            }
            // Covers numbers, booleans and other basic types. Its exceptions become false below:
            // "300" for a byte overflows, "abc" for an int has a bad format.
            result = Convert.ChangeType(value, type, Inv);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            result = null;
            return false;
        }
    }

    /// <summary>
    /// Needs exactly count pieces, each a valid float, else gives null: "1|2.5|0" passes for 3 but
    /// not for 4.
    /// </summary>
    static float[] ParseFloats(string value, int count)
    {
        var parts = value.Split('|');
        if (parts.Length != count) return null;
        var f = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, Inv, out f[i])) return null;
        return f;
    }
}
