/*
 * Offers a single promotional pack and, like the full diamond store, buys it only after closing.
 * OnBuyClick marks the choice in _productIndex and hides the popup; Complete then either starts
 * the purchase with the caller's callback or reports false.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Online;

namespace Rolvex.Dialogs;

/// <summary>The promotional diamond pack alone; bought when the popup has closed after its button was tapped.</summary>
public sealed class PopupBuyDiamondsGemsPromo : PanelPopup
{
    public Label packagesPrice, packagesAmount;
    internal UIOptionButton buyBtn, closeBtn;
    int _productIndex = -1;

    public static void show(Action<bool> callback)
    {
        var p = Popups.Get<PopupBuyDiamondsGemsPromo>();
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(() => p.Complete(callback)));
    }

    void Complete(Action<bool> callback)
    {
        // _productIndex serves only as a yes/no mark here, since the product bought is the
        // constant.
        if (_productIndex >= 0) Shop.BuyProduct(Shop.PROMO_PRODUCT_INDEX, callback, "buy_diamonds_promo");
        else callback?.Invoke(false);
    }

    protected internal override void BuildLayout()
    {
        Frame(900, 900, PopupStyle.Purple, "SPECIAL OFFER");
        closeBtn = PopupStyle.CloseButton(panel, dismiss);
        PopupStyle.TextBox(face, "Name", DiamondPacks.Name(Shop.PROMO_PRODUCT_INDEX), 800, 70, 0, -290, 40, PopupStyle.Darker(PopupStyle.Purple), bold: true, wrap: false);
        buyBtn = StoreCards.Offer(face, "Promo", 0, 60, 420, 560, IconArt.Diamond, "", "", PopupStyle.Green, OnBuyClick, null, out packagesAmount);
        packagesPrice = PopupStyle.LabelOf(buyBtn);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Forgets an earlier choice, so that closing this time does not start a purchase.
        _productIndex = -1;
        ServerCall.Transaction("buy_diamonds_promo", "popup", true);
        // The arrays may be too short to hold the promotional product; the label then keeps the
        // text it had, and a null price is shown as empty text.
        if (Shop.pricesLocalized.Length > Shop.PROMO_PRODUCT_INDEX) packagesPrice.Text = Shop.pricesLocalized[Shop.PROMO_PRODUCT_INDEX] ?? "";
        if (Shop.amounts.Length > Shop.PROMO_PRODUCT_INDEX) packagesAmount.Text = Shop.amounts[Shop.PROMO_PRODUCT_INDEX].ToString(CultureInfo.InvariantCulture);
        SoundManagerX.instance?.play(SoundManagerX.SoundClipId.ARRIVE, 1f);
        return true;
    }

    public void OnBuyClick()
    {
        _productIndex = Shop.PROMO_PRODUCT_INDEX;
        hide();
    }

    public void dismiss() => hide();
}
