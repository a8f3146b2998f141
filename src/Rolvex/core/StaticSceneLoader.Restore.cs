using System.Collections.Specialized;
using System.Globalization;
using Rolvex.Engine;
using Rolvex.Economy;

namespace Rolvex.Core;

/// <summary>The restore of local data carried by an accepted start-up reply.</summary>
public static partial class StaticSceneLoader
{
    static readonly string[] RestoreKeys =
    {
        "last_unlocked_level", "collected_marbles", "ready_marbles", "energy", "coins", "diamonds",
        "hash", "total_crowns", "total_stars", "level_stars", "last_save", "tcounter",
    };

    static readonly string[] RestoreCounters =
        { "coins", "energy", "diamonds", "tcounter", "last_unlocked_level", "total_crowns", "total_stars" };

    /// <summary>True when the save timestamp <paramref name="a"/> ("yyyyMMddHHmmssff") is later than <paramref name="b"/>.</summary>
    static bool IsNewer(string a, string b) =>
        a.Length > 0 && (a.Length != b.Length ? a.Length > b.Length : string.CompareOrdinal(a, b) > 0);

    /// <summary>
    /// Writes the reply's progress, currencies, marbles and stars into the preferences. Nothing is written when a
    /// key is missing, a counter is not a decimal 32-bit integer, the currency hash does not match exactly, or the
    /// local data was saved later than the server's copy (unless <paramref name="accountCopyWins"/>: the device has
    /// just signed in to an account another device played on).
    /// </summary>
    public static bool RestoreLocalDataFromServer(NameValueCollection vars, bool accountCopyWins = false)
    {
        // The server sends its copy only when it has one newer than the device's (never for a new player): no copy, nothing to restore.
        if (vars != null && RestoreKeys.All(k => vars[k] == null))
        {
            Log.Info("No server copy of the local data to restore");
            return false;
        }
        if (vars == null || RestoreKeys.Any(k => vars[k] == null))
        {
            Log.Error("Not all keys present for local restore. received keys=" + string.Join(",", vars?.AllKeys ?? Array.Empty<string>()));
            return false;
        }

        var n = new Dictionary<string, int>();
        var bad = new List<string>();
        foreach (var key in RestoreCounters)
        {
            if (int.TryParse(vars[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) n[key] = v;
            else bad.Add(key);
        }
        if (bad.Count > 0)
        {
            Log.Error("Invalid numbers received for local restore: " + string.Join(",", bad));
            return false;
        }

        string check = Inventory.CurrencyHash(n["coins"], n["diamonds"], n["energy"], vars["last_save"], vars["tcounter"]);
        if (!string.Equals(check, vars["hash"], StringComparison.Ordinal))
        {
            Log.Error("Invalid currency values received");
            return false;
        }

        string localSave = GamePrefs.GetString(Inventory.LAST_SAVE_TIMESTAMP, "");
        if (!accountCopyWins && IsNewer(localSave, vars["last_save"]))
        {
            Log.Warning("Local data saved at " + localSave + " is newer than the server's copy of " + vars["last_save"] + ": not restored");
            return false;
        }

        GamePrefs.SetInt(Inventory.TRANSACTIONS_COUNTER, n["tcounter"]);
        Inventory.ResetAllCurrencies(n["energy"], n["coins"], n["diamonds"]);

        string stored = User.ReadPlayerNickname();
        string nickname = vars["nickname"];
        if ((stored == "" || stored == User.DEFAULT_NICKNAME) && !string.IsNullOrEmpty(nickname))
            User.SetPlayerNickname(nickname);

        int level = n["last_unlocked_level"];
        GamePrefs.SetInt(User.CURRENT_PROGRESSION_LEVEL_KEY, level);
        GamePrefs.SetString(Inventory.COLLECTED_KEY, GameUtils.PercentDecode(vars["collected_marbles"]));
        string ready = GameUtils.PercentDecode(vars["ready_marbles"]);
        GamePrefs.SetString(Inventory.READY_KEY, ready == "N/A" ? "" : ready);
        Objectives.SaveTotalCrowns(n["total_crowns"]);
        Objectives.SaveTotalStars(n["total_stars"]);

        string[] stars = GameUtils.PercentDecode(vars["level_stars"]).Split('#');
        for (int i = 1; i <= level && i - 1 < stars.Length; i++)
            if (stars[i - 1].Length > 0)
                GamePrefs.SetString(Objectives.StarsKey(i), stars[i - 1]);
        return true;
    }
}
