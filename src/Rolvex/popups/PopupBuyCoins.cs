/*
 * Sells coins in three ways and returns the player to the store after a detour. A button handler
 * stores a reason and hides the popup; once it has closed, Complete switches on that reason and
 * opens the ad, the wheel or another store, or runs the caller's callback. The detours carry the
 * callback along and pass it to show again, so it waits until the player leaves the store for
 * good. For example, converting without a diamond leads to the confirm popup, the diamond store,
 * this store again, and the callback only after closing.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The coin store: 500 coins for 1 diamond, 5 coins for a rewarded video, or a spin of the coin wheel for
/// 1 energy. Every button records why the store closes; the completion action acts on it.
/// </summary>
public sealed class PopupBuyCoins : PanelPopup
{
    public enum DismissReason
    {
        INVALID = 0, CONVERTED_DIAMONDS = 1, COLLECTED = 2, SHOWING_WATCH_ADS_POPUPS = 3, SHOWING_BUY_DIAMONDS_POPUP = 4,
        PRESSED_CLOSE_BUTTON = 5, CONNECTION_ERROR = 6, SHOW_GET_ENERGY = 7, SPIN_LUCKY_WHEEL = 8,
    }

    public const int DIAMOND_COINS = 500, VIDEO_COINS = 5;
    /// <summary>The tracking reason of the store's rewarded video.</summary>
    const int REASON_GET_COINS_POPUP = 9;

    /// <summary>
    /// Must be set before hide, because Complete reads it once the popup has closed.
    /// </summary>
    public DismissReason reason;
    public Label description;
    internal UIOptionButton convertBtn, watchAdBtn, wheelBtn, closeBtn;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupBuyCoins>();
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(() => p.Complete(callback)));
    }

    void Complete(Action callback)
    {
        switch (reason)
        {
            case DismissReason.SHOWING_WATCH_ADS_POPUPS:
                ServerCall.Transaction("get_coins", "watch_ad", false);
                PopupAdvertising.showVideo(REASON_GET_COINS_POPUP, rewarded =>
                {
                    // An unpaid video reopens the store with the same callback, so the caller is
                    // still waiting and nothing is credited.
                    if (!rewarded) { show(callback); return; }
                    ServerCall.Transaction("get_coins", "rewarded", false);
                    Inventory.AddCoins(VIDEO_COINS);
                    // A paid video ends the visit for a caller that is waiting; without a callback
                    // the store opens again.
                    if (callback != null) callback(); else show(null);
                });
                break;
            case DismissReason.SHOWING_BUY_DIAMONDS_POPUP:
                PopupGenericConfirm.show("NOT ENOUGH DIAMONDS", "Would you like to get more diamonds?", "GET MORE", "LATER",
                    () => PopupBuyDiamondsGems.show(_ => show(callback)), () => show(callback));
                break;
            case DismissReason.CONNECTION_ERROR:
                // The caller's callback runs when the error message is closed; the store is not
                // reopened.
                PopupGenericInfo.show("Connection error", "Could not connect to server.", "Ok", callback, false);
                break;
            case DismissReason.SHOW_GET_ENERGY:
                PopupBuyEnergy.show(_ => show(callback));
                break;
            case DismissReason.SPIN_LUCKY_WHEEL:
                PopupWheelCoins.show(true, true, () => show(callback));
                break;
            // Reached after a conversion, the close button or a close that set no reason.
            default:
                callback?.Invoke();
                break;
        }
    }

    protected internal override void BuildLayout()
    {
        Frame(1240, 860, PopupStyle.Gold, "GET COINS");
        closeBtn = PopupStyle.CloseButton(panel, dismiss);
        description = PopupStyle.TextBox(face, "Description", "", 1120, 110, 0, -220, 40, PopupStyle.Ink);
        convertBtn = StoreCards.Offer(face, -375, IconArt.Coin, "+" + DIAMOND_COINS, "1", PopupStyle.Blue, OnConvertDiamonds, IconArt.Diamond);
        watchAdBtn = StoreCards.Offer(face, 0, IconArt.Coin, "+" + VIDEO_COINS, "FREE", PopupStyle.Purple, OnWatchAd, IconArt.Video);
        wheelBtn = StoreCards.Offer(face, 375, WheelArt.Wheel, "SPIN", "1", PopupStyle.Green, OnLuckyWheel, IconArt.Energy);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Clears the reason of the previous visit, which would otherwise send a plain close down
        // an old detour.
        reason = DismissReason.INVALID;
        ServerCall.Transaction("get_coins", "popup", true);
        StoreEvents.Opened(StoreEvents.SOFT);
        StoreEvents.AdOffer();
        description.Text = "you currently have <color=#B07800>" + GameUtils.formatThousands(Inventory.coins, false)
            + "</color> coins.\nget more coins by using any of the options below.";
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void OnConvertDiamonds()
    {
        // The popup stays open until one of the two callbacks arrives; coins are added only in the
        // success branch, after the diamond has been taken.
        Inventory.SubtractDiamonds(1, () =>
        {
            Inventory.AddCoins(DIAMOND_COINS);
            reason = DismissReason.CONVERTED_DIAMONDS;
            StoreEvents.ItemClick(StoreEvents.SOFT, "buy_coins");
            hide();
        }, error =>
        {
            // An empty error is taken as too few diamonds and leads to the offer to buy more; an
            // error with text is treated as a failed connection.
            reason = string.IsNullOrEmpty(error) ? DismissReason.SHOWING_BUY_DIAMONDS_POPUP : DismissReason.CONNECTION_ERROR;
            hide();
        });
    }

    public void OnWatchAd()
    {
        reason = DismissReason.SHOWING_WATCH_ADS_POPUPS;
        hide();
    }

    public void OnLuckyWheel()
    {
        // The energy is taken at the tap, before the wheel opens. When it cannot be taken, the
        // energy store opens instead and then leads back here.
        reason = Inventory.SubstractEnergy(1) ? DismissReason.SPIN_LUCKY_WHEEL : DismissReason.SHOW_GET_ENERGY;
        hide();
    }

    public void SpinLuckyWheel()
    {
        reason = DismissReason.SPIN_LUCKY_WHEEL;
        hide();
    }

    public void dismiss()
    {
        reason = DismissReason.PRESSED_CLOSE_BUTTON;
        hide();
    }
}
