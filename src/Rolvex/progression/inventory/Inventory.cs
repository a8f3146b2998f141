using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.Economy;

/// <summary>
/// The player's economy: coins, diamonds and energy, the collected marbles and those ready to collect. Every
/// value lives in the preferences; the balances are guarded by an integrity hash tested once at start-up.
/// No balance is ever negative.
/// </summary>
public static partial class Inventory
{
    public const string COLLECTED_KEY = "COLLECTED_MARBLES";
    public const string READY_KEY = "READY_TO_COLLECT_MARBLES";
    public const string COINS_KEY = "COINS";
    public const string DIAMONDS_KEY = "DIAMONDS";
    public const string ENERGY_KEY = "ENERGY";
    public const string CURRENCY_HASH = "CURRENCY_HASH";
    public const string LAST_SAVE_TIMESTAMP = "LAST_SAVE_TIMESTAMP";
    public const string TRANSACTIONS_COUNTER = "TRANSACTIONS_COUNTER";

    const int DEFAULT_ENERGY = 20, DEFAULT_COINS = 20, DEFAULT_DIAMONDS = 0;

    public static int coins, diamonds, energy;

    /// <summary>The start-up check found stored balances with a missing or wrong hash.</summary>
    public static bool InvalidCurrencyHashCheck { get; private set; }

    static bool _currencyAsDefault = true;
    /// <summary>The balances were set to their defaults at start-up.</summary>
    public static bool currencyAsDefault => _currencyAsDefault;

    /// <summary>Start-up load: the currencies with their hash check, then the collected and the ready marbles.</summary>
    public static void ReadStoredInventory()
    {
        LoadCurrencies();
        ReadStoredMarbles();
    }

    /// <summary>
    /// The currency integrity hash: lower-case hex MD5 of "{salt}|{coins}{diamonds}{energy}{lastSave}{counter}",
    /// the salt lower-cased, the numbers in decimal.
    /// </summary>
    public static string CurrencyHash(int coins, int diamonds, int energy, string lastSave, string counter)
    {
        string salt = StaticSceneLoader.SaltText().ToLowerInvariant();
        return GameUtils.GetMD5Hash(string.Format(CultureInfo.InvariantCulture, "{0}|{1}{2}{3}{4}{5}", salt, coins, diamonds, energy, lastSave, counter));
    }

    /// <summary>
    /// Reads the stored balances and tests them against the stored hash. Stored balances with a missing or wrong
    /// hash (or a negative balance) are replaced by the defaults; so is the first start's empty storage.
    /// </summary>
    static void LoadCurrencies()
    {
        bool anyBalance = ReadBalance(COINS_KEY, ref coins) | ReadBalance(DIAMONDS_KEY, ref diamonds) | ReadBalance(ENERGY_KEY, ref energy);
        bool hasHash = GamePrefs.HasKey(CURRENCY_HASH);
        string computed = CurrencyHash(coins, diamonds, energy, GamePrefs.GetString(LAST_SAVE_TIMESTAMP, ""),
            GamePrefs.GetInt(TRANSACTIONS_COUNTER, 0).ToString(CultureInfo.InvariantCulture));

        if (anyBalance || hasHash)
        {
            _currencyAsDefault = !hasHash || GamePrefs.GetString(CURRENCY_HASH, "") != computed || coins < 0 || diamonds < 0 || energy < 0;
            InvalidCurrencyHashCheck = _currencyAsDefault;
        }
        else _currencyAsDefault = true;

        if (_currencyAsDefault) ResetAllCurrencies(DEFAULT_ENERGY, DEFAULT_COINS, DEFAULT_DIAMONDS);
        foreach (var currency in Enum.GetValues<CurrencyKind>()) Menu.MenuTopBar.instance?.RefreshAmount(currency, false);
    }

    static bool ReadBalance(string key, ref int balance)
    {
        if (!GamePrefs.HasKey(key)) return false;
        balance = GamePrefs.GetInt(key, 0);
        return true;
    }

    /// <summary>Sets and stores the three balances with a fresh hash and refreshes the top bar; a negative value is stored as 0.</summary>
    public static void ResetAllCurrencies(int setEnergy, int setCoins, int setDiamonds)
    {
        if (setEnergy < 0 || setCoins < 0 || setDiamonds < 0)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Negative balances set to 0: energy {0}, coins {1}, diamonds {2}", setEnergy, setCoins, setDiamonds));
        coins = Math.Max(0, setCoins);
        energy = Math.Max(0, setEnergy);
        diamonds = Math.Max(0, setDiamonds);
        GamePrefs.SetInt(COINS_KEY, coins);
        GamePrefs.SetInt(DIAMONDS_KEY, diamonds);
        GamePrefs.SetInt(ENERGY_KEY, energy);
        SaveCurrencyHash();
        Menu.MenuTopBar.instance?.RefreshFrominventory();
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

    /// <summary>Starts the crown chest's cooldown from the game server's timer; on an error nothing changes.</summary>
    public static void SetCrownChestCooldown()
    {
        ServerCall.UpdateTimers(true, false, (chestSeconds, _, error) =>
        {
            if (!string.IsNullOrEmpty(error)) return;
            var end = DateTime.Now.AddSeconds(chestSeconds);
            User.SetCrownChestCooldownTime(end);
            if (Menu.MenuTopBar.instance != null) Menu.MenuTopBar.instance.crownChestCoolDownTime = end;
            Online.NotificationsManager.ScheduleChestNotification(end);
        });
    }

    static Inventory() => EngineLoop.Resetting += Reset;

    internal static void Reset()
    {
        coins = diamonds = energy = 0;
        InvalidCurrencyHashCheck = false;
        _currencyAsDefault = true;
        CollectedMarbles = ReadyToCollectMarbles = null;
    }
}
