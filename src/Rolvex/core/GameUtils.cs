/*
 * Formats times, numbers and memory sizes as text, converts Unix times and packed colours, and
 * logs elapsed times for profiling. Most helpers are pure functions that use the invariant
 * culture, so their output does not change with the device's language. The profiling pair is the
 * exception: both methods share one static time mark, which startProfileTimer sets and
 * catchProfileTime reads and moves on.
 */
using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>The shared toolbox: time and number texts, digests, replies, value texts, colours, lookups, files and profiling marks.</summary>
public static partial class GameUtils
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Starts at class initialisation, so catchProfileTime also works without a prior start call.
    /// </summary>
    static DateTime _profileTime = DateTime.Now;

    /// <summary>The colour of disabled buttons: 144/255 per channel.</summary>
    public static readonly ColorF DisabledGreyColor = new(144f / 255f, 144f / 255f, 144f / 255f, 1f);

    /// <summary>
    /// Peels off days, hours, minutes and seconds in turn, dropping the fraction. 90061 s is 1 day,
    /// 1 h, 1 min and 1 s: "1D 1H 1M 1S" with letters, or 25°1'1" without, where days are folded
    /// into the hours.
    /// </summary>
    public static string secondsToTime(double seconds, bool useLetters)
    {
        double d = Math.Floor(seconds / 86400); double rest = seconds - d * 86400;
        double h = Math.Floor(rest / 3600); rest -= h * 3600;
        double m = Math.Floor(rest / 60); rest -= m * 60;
        double s = Math.Floor(rest);
        if (useLetters)
            return d >= 1
                ? string.Format(Inv, "{0}D {1}H {2}M {3}S", d, h, m, s)
                : string.Format(Inv, "{0}H {1}M {2}S", h, m, s);
        return string.Format(Inv, "{0}°{1}'{2}\"", 24 * d + h, m, s);
    }

    /// <summary>The race clock's rounding to 0.00001 s, halves to even.</summary>
    public static float roundToCentiseconds(float v) => MathF.Round(v * 100000f, MidpointRounding.ToEven) / 100000f;

    /// <summary>
    /// Whole seconds and hundredths of a time, both rounded down. A time is a float, so 12.07 s is stored a little below
    /// 12.07: a tolerance far below a hundredth keeps it at 12"07 instead of 12"06.
    /// </summary>
    public static (int seconds, int centiseconds) splitTime(float secsLapsed)
    {
        long total = (long)Math.Floor(secsLapsed * 100.0 + HUNDREDTH_TOLERANCE);
        return ((int)(total / 100), (int)(total % 100));
    }

    /// <summary>
    /// Counted in hundredths, as it is added after the multiplication by 100; it therefore equals
    /// 0.00001 s.
    /// </summary>
    const double HUNDREDTH_TOLERANCE = 1e-3;

    /// <summary>Tenths of a second: 12.34 gives "12.3", 0.26 gives "0.3".</summary>
    public static string toSecs(float time)
    {
        string t = ((long)Math.Round(time * 10.0, MidpointRounding.ToEven)).ToString(Inv);
        string head = t.Length > 1 ? t[..^1] : "0";
        // Keeps the zero for small negative times: -0.5 becomes "-5", whose head is only "-", and
        // ends as "-0.5".
        if (head == "-") head = "-0";
        return head + "." + t[^1];
    }

    /// <summary>
    /// Pads 7 to "07"; numbers above 99 keep all their digits.
    /// </summary>
    public static string IntTo2Digits(int i) => (i <= 9 ? "0" : "") + i.ToString(Inv);

    public static string twoDecimals(float value) => value.ToString("0.00", Inv);

    /// <summary>
    /// Groups digits with commas: 1234567 gives "1,234,567", or "1,234,567.00" with decimals.
    /// </summary>
    public static string formatThousands(double value, bool showDecimals) =>
        string.Format(Inv, showDecimals ? "{0:n}" : "{0:n0}", value);
    /// <summary>
    /// Goes through double, which is exact for whole numbers up to 2^53; beyond that the last
    /// digits may differ.
    /// </summary>
    public static string formatThousands(long value, bool showDecimals) => formatThousands((double)value, showDecimals);
    public static string formatThousands(ulong value, bool showDecimals) => formatThousands((double)value, showDecimals);

    /// <summary>
    /// Tests the largest unit first, in steps of 1024: 1536 gives "1.50KB". Below 1 KB the amount
    /// is rounded down to whole bytes.
    /// </summary>
    public static string memoryFormat(double amount)
    {
        const double KB = 1024, MB = KB * 1024, GB = MB * 1024, TB = GB * 1024;
        if (amount >= TB) return string.Format(Inv, "{0:0.00}", amount / TB) + "TB";
        if (amount >= GB) return string.Format(Inv, "{0:0.00}", amount / GB) + "GB";
        if (amount >= MB) return string.Format(Inv, "{0:0.00}", amount / MB) + "MB";
        if (amount >= KB) return string.Format(Inv, "{0:0.00}", amount / KB) + "KB";
        return Math.Floor(amount).ToString(Inv) + "B";
    }

    /// <summary>
    /// Null, empty, malformed or out-of-range text gives the default; surrounding spaces and a
    /// leading sign are accepted.
    /// </summary>
    public static int ParseInt(string str, int defaultValue) =>
        int.TryParse(str, NumberStyles.Integer, Inv, out int v) ? v : defaultValue;

    /// <summary>
    /// The result is in UTC; callers that show local time must convert it.
    /// </summary>
    public static DateTime UnixTimeStampToDateTime(double unixTimeStamp) =>
        DateTime.UnixEpoch.AddSeconds(unixTimeStamp);

    /// <summary>
    /// A date of unspecified kind is taken as local time. Fractions of a second are rounded down.
    /// </summary>
    public static double DateTimeToUnixTimeStamp(DateTime date) =>
        Math.Floor((date.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>
    /// Reads the bytes from the top as red, green, blue and alpha: 0xFF800040 gives about (1,
    /// 0.502, 0, 0.251). A six-digit colour without alpha would be shifted by one channel.
    /// </summary>
    public static ColorF HexToColor(uint hex) =>
        new(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static ColorF LerpColor(ColorF colorSrc, ColorF colorDst, float time) => ColorF.Lerp(colorSrc, colorDst, time);

    /// <summary>
    /// Index 2 gives "&lt;color=blue&gt;BOT[2]&lt;/color&gt;:"; from 7 on the colour is black.
    /// </summary>
    public static string getDebugBotColour(byte index)
    {
        string[] colours = { "gray", "green", "blue", "purple", "orange", "red", "pink" };
        string colour = index < colours.Length ? colours[index] : "black";
        return "<color=" + colour + ">BOT[" + index.ToString(Inv) + "]</color>:";
    }

    public static string getOSPlatform() => "android";

    /// <summary>The folder of the read-only content shipped with the game, followed by "/".</summary>
    public static string platformPath() => AppPaths.ContentDir.TrimEnd('/') + "/";

    public static void startProfileTimer()
    {
        _profileTime = DateTime.Now;
        Log.Info("<color=purple>PROFILE TIME</color> <b>starts!</b>");
    }

    /// <summary>
    /// Logs the time since the previous mark and then moves the mark, so successive calls time
    /// separate steps, not the total.
    /// </summary>
    public static void catchProfileTime(string description)
    {
        var now = DateTime.Now;
        Log.Info(string.Format(Inv, "<color=purple>PROFILE TIME</color> (<b>{0} ms</b>) {1}", (now - _profileTime).TotalMilliseconds, description));
        _profileTime = now;
    }
}
