using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;
using Reason = Rolvex.Online.ServerCall.UploadProfileDataReason;

namespace Rolvex.Economy;

public static partial class Inventory
{
    public static void AddCoins(int amount) =>
        Add(CurrencyKind.Coins, amount, SoundManagerX.SoundClipId.COIN_APPEAR, true, Reason.AddCoins);

    public static void AddEnergy(int amount) =>
        Add(CurrencyKind.Energy, amount, SoundManagerX.SoundClipId.REGAIN_TICKET, false, Reason.AddEnergy);

    /// <summary>Adds purchased diamonds; the analytics event follows the server's confirmation of the upload.</summary>
    public static void AddDiamonds(int amount) =>
        Add(CurrencyKind.Diamonds, amount, SoundManagerX.SoundClipId.COIN_2, false, Reason.AddDiamonds);

    /// <summary>Takes coins; false and no change when the balance would fall below 0.</summary>
    public static bool SubstractCoins(int amount) => Subtract(CurrencyKind.Coins, amount, Reason.SubstractCoins);

    /// <summary>Takes energy; false and no change when the balance would fall below 0.</summary>
    public static bool SubstractEnergy(int amount) => Subtract(CurrencyKind.Energy, amount, Reason.SubstractEnergy);

    /// <summary>
    /// Takes diamonds once the game server accepts the spending: the upload carries the lowered balance, the local
    /// balance stays as it was until the reply. <paramref name="fail"/> receives the reply's error text ("" when
    /// the balance is short).
    /// </summary>
    public static void SubtractDiamonds(int amount, Action success, Action<string> fail)
    {
        if (!IsAmount(amount) || diamonds - amount < 0)
        {
            fail?.Invoke("");
            Menu.MenuTopBar.instance?.RefreshAmount(CurrencyKind.Diamonds, false);
            return;
        }
        SetBalance(CurrencyKind.Diamonds, diamonds - amount);
        bool sent = false;
        ServerCall.UpdateProfile((ok, error) =>
        {
            // A reply given inside the call waits until the balance is back to what it was.
            if (sent) OnReply(ok, error);
            else MainThread.Post(() => OnReply(ok, error));
        }, Reason.SubstractDiamonds);
        sent = true;
        SetBalance(CurrencyKind.Diamonds, diamonds + amount);

        void OnReply(bool ok, string error)
        {
            if (ok && string.IsNullOrEmpty(error) && diamonds - amount >= 0)
            {
                SetBalance(CurrencyKind.Diamonds, diamonds - amount);
                ItemEvent("item_spent", CurrencyKind.Diamonds, amount);
                success?.Invoke();
            }
            else
            {
                if (ok && string.IsNullOrEmpty(error)) Log.Warning("Diamonds spent elsewhere before the server's reply: spending refused");
                fail?.Invoke(error ?? "");
            }
            Menu.MenuTopBar.instance?.RefreshAmount(CurrencyKind.Diamonds, false);
        }
    }

    static void Add(CurrencyKind currency, int amount, SoundManagerX.SoundClipId sound, bool uiSound, Reason reason)
    {
        if (!IsAmount(amount)) return;
        if (amount > 0)
        {
            if (uiSound) SoundManagerX.playUISound(sound, 1f);
            else SoundManagerX.instance?.play(sound, 1f);
            SoundManagerX.instance?.vibrate();
        }
        SetBalance(currency, (int)Math.Min(int.MaxValue, (long)Balance(currency) + amount));
        bool premium = currency == CurrencyKind.Diamonds;
        if (!premium) ItemEvent("item_acquired", currency, amount);
        ServerCall.UpdateProfile((ok, error) =>
        {
            LogProfileUpdate(ok, error);
            if (premium && ok && string.IsNullOrEmpty(error)) ItemEvent("item_acquired", currency, amount);
        }, reason);
        Menu.MenuTopBar.instance?.RefreshAmount(currency, true);
    }

    static bool Subtract(CurrencyKind currency, int amount, Reason reason)
    {
        if (!IsAmount(amount) || Balance(currency) - amount < 0) return false;
        SetBalance(currency, Balance(currency) - amount);
        ItemEvent("item_spent", currency, amount);
        ServerCall.UpdateProfile(LogProfileUpdate, reason);
        Menu.MenuTopBar.instance?.RefreshAmount(currency, false);
        return true;
    }

    /// <summary>Amounts are never negative: a negative one is refused with an error line.</summary>
    static bool IsAmount(int amount)
    {
        if (amount >= 0) return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Negative amount {0} refused", amount));
        return false;
    }

    static int Balance(CurrencyKind currency) => currency switch
    {
        CurrencyKind.Coins => coins,
        CurrencyKind.Diamonds => diamonds,
        _ => energy,
    };

    /// <summary>Changes a balance in memory, stores it and re-saves the hash.</summary>
    static void SetBalance(CurrencyKind currency, int value)
    {
        switch (currency)
        {
            case CurrencyKind.Coins: coins = value; GamePrefs.SetInt(COINS_KEY, value); break;
            case CurrencyKind.Diamonds: diamonds = value; GamePrefs.SetInt(DIAMONDS_KEY, value); break;
            default: energy = value; GamePrefs.SetInt(ENERGY_KEY, value); break;
        }
        SaveCurrencyHash();
    }

    /// <summary>The analytics item event of a balance change: coins and energy are soft currency, diamonds premium.</summary>
    static void ItemEvent(string name, CurrencyKind currency, int amount)
    {
        string item = currency.ToString().ToUpperInvariant();
        SdkStandIns.Analytics.LogEvent(name, new Dictionary<string, object>
        {
            ["currency_type"] = currency == CurrencyKind.Diamonds ? "premium" : "soft",
            ["amount"] = amount,
            ["context"] = item,
            ["item"] = item,
        });
    }

    internal static void LogProfileUpdate(bool ok, string error)
    {
        if (ok && string.IsNullOrEmpty(error)) Log.Info("Profile update DONE");
    }
}
