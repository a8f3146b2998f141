/*
 * Offers the diamond packs and defers the purchase until the store has closed. OnDisplay clears
 * the selection, fills in prices and amounts from Shop and decides whether this visit may end in
 * the promotion. OnBuyClick stores the pack's index and hides the popup, and Complete then buys
 * that pack, shows the promotion or reports false. A chosen pack takes precedence over the
 * promotion, and both receive the caller's callback.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Online;

namespace Rolvex.Dialogs;

/// <summary>
/// The diamond store: the in-app diamond packs of the shop. A tapped pack is bought when the store has closed;
/// closing without buying shows the promotional pack on every fifth opening (the 2nd, 7th, 12th…).
/// </summary>
public sealed class PopupBuyDiamondsGems : PanelPopup
{
    public const string SHOW_SHOP_COUNTER = "SHOW_SHOP_COUNTER";
    const int PACKS = 5;

    public Label[] packagesPrice = new Label[PACKS], packagesAmount = new Label[PACKS];
    internal UIOptionButton[] packButtons = new UIOptionButton[PACKS];
    internal UIOptionButton closeBtn;
    /// <summary>
    /// Index of the tapped pack, or -1 while none is chosen; 0 is a real pack, hence the test for
    /// &gt;= 0 in Complete.
    /// </summary>
    int _productIndex = -1;
    public bool showPromo;

    public int productIndex => _productIndex;

    public static void show(Action<bool> callback)
    {
        var p = Popups.Get<PopupBuyDiamondsGems>();
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(() => p.Complete(callback)));
    }

    void Complete(Action<bool> callback)
    {
        if (_productIndex >= 0) Shop.BuyProduct(_productIndex, callback, "buy_diamonds");
        else if (showPromo) PopupBuyDiamondsGemsPromo.show(callback);
        else callback?.Invoke(false);
    }

    protected internal override void BuildLayout()
    {
        Frame(1640, 900, PopupStyle.Blue, "GET DIAMONDS");
        closeBtn = PopupStyle.CloseButton(panel, dismiss);
        for (int i = 0; i < PACKS; i++)
        {
            // A copy for the click handler: a for loop's variable is shared by its lambdas, so
            // capturing i would make each button pass 5.
            int pack = i;
            var card = StoreCards.Offer(face, "Pack" + i, -620 + 310 * i, 40, 280, 560, IconArt.Diamond, "", "", PopupStyle.Green,
                () => OnBuyClick(pack), null, out packagesAmount[i]);
            packButtons[i] = card;
            packagesPrice[i] = PopupStyle.LabelOf(card);
            var name = PopupStyle.TextBox(card.Transform.Parent.Parent.GameObject.GetComponent<RectTransform>(), "Name", DiamondPacks.Name(i),
                260, 84, 0, -232, 28, PopupStyle.Darker(PopupStyle.Blue), bold: true);
            // Keeps the name label from catching taps on the card.
            name.RaycastTarget = false;
        }
    }

    protected override bool OnDisplay(PopupTask task)
    {
        ServerCall.Transaction("buy_diamonds", "popup", true);
        // Without this reset, closing a later visit would buy the pack chosen in an earlier one.
        _productIndex = -1;
        for (int i = 0; i < PACKS && i < Shop.pricesLocalized.Length; i++) packagesPrice[i].Text = Shop.pricesLocalized[i] ?? "";
        for (int i = 0; i < PACKS && i < Shop.amounts.Length; i++) packagesAmount[i].Text = Shop.amounts[i].ToString(CultureInfo.InvariantCulture);
        // The stored value cycles through 1, 2, 3, 4, 0, and it advances on each opening, whether
        // or not something is bought.
        int counter = (GamePrefs.GetInt(SHOW_SHOP_COUNTER, 0) + 1) % 5;
        GamePrefs.SetInt(SHOW_SHOP_COUNTER, counter);
        GamePrefs.Save();
        showPromo = counter == 2;
        SoundManagerX.instance?.play(SoundManagerX.SoundClipId.POPUP, 1f);
        StoreEvents.Opened(StoreEvents.PREMIUM);
        return true;
    }

    public void OnBuyClick(int offerPack)
    {
        StoreEvents.ItemClick(StoreEvents.PREMIUM, offerPack.ToString(CultureInfo.InvariantCulture));
        _productIndex = offerPack;
        hide();
    }

    public void dismiss() => hide();
}
