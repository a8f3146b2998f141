using System.Globalization;
using Rolvex.Core;

namespace Rolvex.Economy;

/// <summary>The player's three currencies, kept in the preferences under an integrity hash.</summary>
public static class Inventory
{
    public const string COLLECTED_KEY = "COLLECTED_MARBLES";
    public const string READY_KEY = "READY_TO_COLLECT_MARBLES";
    public const string COINS_KEY = "COINS";
    public const string DIAMONDS_KEY = "DIAMONDS";
    public const string ENERGY_KEY = "ENERGY";
    public const string CURRENCY_HASH = "CURRENCY_HASH";
    public const string LAST_SAVE_TIMESTAMP = "LAST_SAVE_TIMESTAMP";
    public const string TRANSACTIONS_COUNTER = "TRANSACTIONS_COUNTER";

    public static int coins, diamonds, energy;

    /// <summary>
    /// The currency integrity hash: lower-case hex MD5 of "{salt}|{coins}{diamonds}{energy}{lastSave}{counter}",
    /// the salt lower-cased, the numbers in decimal.
    /// </summary>
    public static string CurrencyHash(int coins, int diamonds, int energy, string lastSave, string counter)
    {
        string salt = StaticSceneLoader.SaltText().ToLowerInvariant();
        return GameUtils.GetMD5Hash(string.Format(CultureInfo.InvariantCulture, "{0}|{1}{2}{3}{4}{5}", salt, coins, diamonds, energy, lastSave, counter));
    }

    /// <summary>Sets and stores the three balances with a fresh hash.</summary>
    public static void ResetAllCurrencies(int setEnergy, int setCoins, int setDiamonds)
    {
        coins = setCoins; energy = setEnergy; diamonds = setDiamonds;
        GamePrefs.SetInt(COINS_KEY, coins);
        GamePrefs.SetInt(DIAMONDS_KEY, diamonds);
        GamePrefs.SetInt(ENERGY_KEY, energy);
        SaveCurrencyHash();
    }

    /// <summary>Stores the hash of the balances in memory with a new timestamp and transaction count, then flushes.</summary>
    public static void SaveCurrencyHash()
    {
        string timestamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssff", CultureInfo.InvariantCulture);
        int counter = GamePrefs.GetInt(TRANSACTIONS_COUNTER, 0) + 1;
        string hash = CurrencyHash(coins, diamonds, energy, timestamp, counter.ToString(CultureInfo.InvariantCulture));
        GamePrefs.SetString(CURRENCY_HASH, hash);
        GamePrefs.SetString(LAST_SAVE_TIMESTAMP, timestamp);
        GamePrefs.SetInt(TRANSACTIONS_COUNTER, counter);
        GamePrefs.Save();
    }
}
