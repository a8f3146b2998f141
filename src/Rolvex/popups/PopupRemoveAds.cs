/*
 * Asks its question through two flags: the button handlers only record a choice and hide the
 * panel, and Complete, run as the request's completion, acts on it. Buying diamonds or a failed
 * payment leads back to show with the same callback, so the caller hears nothing until the offer
 * is paid for or declined. OnDisplay clears the flags for each showing.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The offer, right after an interstitial ad, to switch interstitials off for a month for 1 diamond. Declining
/// it once silences it for the rest of the process.
/// </summary>
public sealed class PopupRemoveAds : PanelPopup
{
    public static bool showEnabled = true;

    public Label diamonds;
    internal UIOptionButton removeBtn, buyDiamondsBtn, closeBtn;
    bool _showBuyDiamonds, _removeAds;

    /// <summary>
    /// Restores the offer on an engine reset, since the static flag would otherwise keep an earlier
    /// refusal.
    /// </summary>
    static PopupRemoveAds() => EngineLoop.Resetting += () => showEnabled = true;

    public static void show(Action<bool> callback, bool playSound = true)
    {
        if (!showEnabled)
        {
            // A silenced offer still answers false at once, so a caller waiting on the callback
            // goes on.
            callback?.Invoke(false);
            return;
        }
        var p = Popups.Get<PopupRemoveAds>();
        var ps = Params(() => p.Complete(callback));
        ps["playSound"] = playSound;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    void Complete(Action<bool> callback)
    {
        // The purchase result is ignored: bought or not, the offer returns without its opening
        // sound and OnDisplay rereads the balance.
        if (_showBuyDiamonds)
            PopupBuyDiamondsGems.show(_ => show(callback, false));
        else if (_removeAds)
            Inventory.SubtractDiamonds(1, () =>
            {
                PlaySound(SoundClipId.POPUP_CARRYON);
                callback?.Invoke(true);
            }, _ => show(callback, false));
        else
        {
            // Reached when neither flag is set, so hiding the panel by dismiss counts as
            // declining.
            showEnabled = false;
            callback?.Invoke(false);
        }
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 760, PopupStyle.Orange, "NO MORE ADS");
        closeBtn = PopupStyle.CloseButton(panel, dismiss);
        diamonds = PopupStyle.Counter(face, "Diamonds", IconArt.Diamond, 300, 0, -185, PopupStyle.Darker(PopupStyle.Blue, 0.8f));
        buyDiamondsBtn = PopupStyle.Button(diamonds.Transform.Parent.GameObject.GetComponent<RectTransform>(), "BuyDiamonds", "+", 64, 64, 0, 0,
            PopupStyle.Green, ShowBuyDiamonds, fontSize: 50);
        buyDiamondsBtn.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new Vector2(1f, 0.5f)).At(-10f, 0f);
        PopupStyle.TextBox(face, "Offer", "Enjoy the races without interruptions:\nno ads between tracks for <b>31 days</b>.", 960, 180, 0, -15, 44, PopupStyle.Ink);
        removeBtn = PopupStyle.Button(face, "RemoveAds", "REMOVE ADS  1", 560, 130, 0, 200, PopupStyle.Green, OnRemoveAds, IconArt.Diamond);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // A flag left from the previous showing would make Complete repeat that choice when the
        // player closes the offer.
        _showBuyDiamonds = _removeAds = false;
        diamonds.Text = GameUtils.formatThousands(Inventory.diamonds, false);
        if (task.GetParam("playSound", true)) PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void OnRemoveAds()
    {
        // The price is 1, so only a balance of 0 or less leads to the diamond shop.
        if (Inventory.diamonds <= 0) _showBuyDiamonds = true;
        else _removeAds = true;
        hide();
    }

    public void ShowBuyDiamonds()
    {
        _showBuyDiamonds = true;
        hide();
    }

    public void dismiss() => hide();
}
