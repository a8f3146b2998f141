using System.Globalization;

namespace Rolvex.Server;

/// <summary>
/// The time-trial challenge of a day: every UTC date has one, its name and track taken in turn from a fixed list.
/// The tracks are level signatures of the game's time-trial segments (each carries checkpoint gates).
/// </summary>
public sealed record TimeTrialChallenge(string Date, string Name, string Signature)
{
    public const string DATE_FORMAT = "yyyy/MM/dd";

    static readonly (string name, string signature)[] Table =
    {
        ("Sunrise Sprint", "26.400.27.401.129.402"),
        ("Copper Canyon", "14.401.141.403.130.400"),
        ("Midnight Run", "129.402.26.403.27.401"),
        ("Glass Valley", "130.403.129.400.141.402"),
    };

    public static IEnumerable<string> Signatures => Table.Select(t => t.signature);

    /// <summary>The challenge of a date written "yyyy/MM/dd"; null for any other text.</summary>
    public static TimeTrialChallenge For(string date)
    {
        if (!DateTime.TryParseExact(date, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return null;
        int n = (int)((day.Date - DateTime.UnixEpoch.Date).TotalDays % Table.Length);
        if (n < 0) n += Table.Length;
        return new TimeTrialChallenge(date, Table[n].name, Table[n].signature);
    }

    public static TimeTrialChallenge Today(DateTime utcNow) => For(utcNow.ToString(DATE_FORMAT, CultureInfo.InvariantCulture));

    /// <summary>Days back a player can open: the game's developer card offers today and the three days before.</summary>
    public const int DAYS_BACK = 3;

    /// <summary>
    /// The challenge of a date a player can reach on <paramref name="utcNow"/>: today's, one of the
    /// <see cref="DAYS_BACK"/> days before (also a menu left open past midnight), or tomorrow's for a clock a little
    /// ahead of the server's; null for any other date or text.
    /// </summary>
    public static TimeTrialChallenge Reachable(string date, DateTime utcNow)
    {
        var c = For(date);
        if (c == null) return null;
        int back = (utcNow.Date - DateTime.ParseExact(date, DATE_FORMAT, CultureInfo.InvariantCulture)).Days;
        return back >= -1 && back <= DAYS_BACK ? c : null;
    }

    /// <summary>The seed of the date's ghost run <paramref name="k"/>: the date's digits and the run's number.</summary>
    public int Seed(int k) => int.Parse(Date.Replace("/", ""), CultureInfo.InvariantCulture) % 100_000_000 * 10 + k;
}
