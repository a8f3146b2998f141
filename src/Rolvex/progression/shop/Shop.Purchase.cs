/*
 * Carries a diamond purchase from the request to the credited amount. BuyProduct stores the
 * caller's callback, hands the product to the store and opens a status popup with
 * CheckPurchaseCompleted as its completion test. The outcome comes back through ProcessPurchase or
 * OnPurchaseFailed, which raise _purchaseCompleted for that test and open a result box that
 * invokes the callback when closed. Callback and flag are static and hold one attempt at a time.
 */
using System.Globalization;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;

namespace Rolvex.Economy;

public sealed partial class Shop
{
    const string FAILED = "FAILED";

    /// <summary>
    /// Buys the product at an index (0 to 5) for a store popup: the callback hears true once the success box is
    /// closed, false once a failure box is closed. A store not ready (its box says so) or a product it cannot sell
    /// ends the attempt with no callback; a store not ready also keeps the callback of the previous purchase.
    /// </summary>
    public static void BuyProduct(int productIndex, Action<bool> callback, string transactionType)
    {
        if (!IsInitialized())
        {
            Log.Info("<color=#AAFF77>BuyProductID FAIL. Not initialized.</color>");
            PopupGenericInfo.show("NOT READY", "There are not products available to purchase at the moment, please try again later.", "OK",
                null, false);
            return;
        }
        // A single slot: an earlier attempt's callback is overwritten here, even if the product
        // check below then ends this attempt.
        _callback = callback;
        // The range test comes first because the array access would throw on a bad index: 5 finds
        // the promo pack, while 6 or -1 gives null and ends below.
        var product = productIndex >= 0 && productIndex < consumables.Length ? m_StoreController.FindProduct(consumables[productIndex]) : null;
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info("<color=#AAFF77>BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase.</color>");
            return;
        }
        ServerCall.Transaction(transactionType, string.Format(CultureInfo.InvariantCulture, "buy_{0}", productIndex), false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#AAFF77>Purchasing product asychronously: '{0}'</color>", product.Id));
        m_StoreController.InitiatePurchase(product);
        PopupStatus.show("CONNECTING", "Contacting store, please wait...", null, 30f, () => CheckPurchaseCompleted(product));
    }

    /// <summary>
    /// The status popup's completion test: once the attempt has ended, successful or not, the product asked for
    /// goes to analytics as an in-app purchase and the popup closes.
    /// </summary>
    static bool CheckPurchaseCompleted(StoreProduct asked)
    {
        if (!_purchaseCompleted) return false;
        SdkStandIns.Analytics.LogEvent("in_app_purchase", new Dictionary<string, object>
        {
            ["context"] = "IAP", ["price"] = (float)asked.LocalizedPrice, ["product_id"] = asked.Id,
        });
        // Consumes the flag; left set, it would close the next purchase's popup at its first test.
        _purchaseCompleted = false;
        return true;
    }

    /// <summary>
    /// Handles one delivery from the store and returns Complete on each path: already credited,
    /// unknown product or credited now.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        // The receipt stands in for a missing transaction id; with neither there is no key and the
        // repeat check is skipped. Add returns false for a known key, so a second delivery is
        // confirmed without adding diamonds.
        string transaction = product.TransactionId ?? product.Receipt;
        if (transaction != null && !creditedTransactions.Add(transaction))
        {
            Log.Warning("<color=#AAFF77>ProcessPurchase: '" + product.Id + "' delivered again, already credited</color>");
            m_StoreController?.ConfirmPendingPurchase(product);
            return PurchaseProcessingResult.Complete;
        }

        // Copied to a local so that the box calls this callback even if a later BuyProduct
        // replaces the field before it is closed.
        var callback = _callback;
        int index = Array.IndexOf(consumables, product.Id);
        if (index < 0)
        {
            Log.Info("<color=#AAFF77>ProcessPurchase: FAIL. Unrecognized product: '" + product.Id + "'</color>");
            _purchaseCompleted = true;
            PopupGenericInfo.show(FAILED, "Unfortunately the payment couldn't be processed. Product not found", "OK", () => callback?.Invoke(false), false);
            return PurchaseProcessingResult.Complete;
        }

        int fromTitle = ExtractAmountFromTitle(product.Title);
        // The amount in the store title wins: "Pack (x60)" credits 60. A title without a usable
        // number yields 0, and the table decides, by default 11 for index 0.
        int amount = fromTitle > 0 ? fromTitle : amounts[index];
        var reporter = TrackingPurchases.instance;
        if (reporter != null) reporter.sendPurchase(product.Id, product.IsoCurrencyCode, product.LocalizedPrice, amount, product.Receipt);
        else Log.Warning("Purchase of '" + product.Id + "' not reported: no purchase reporter");
        _purchaseCompleted = true;
        Inventory.AddDiamonds(amount);
        Core.RolvexApp.Current?.Facebook?.trackPurchased((float)product.LocalizedPrice, product.IsoCurrencyCode, product.Id);
        PopupGenericInfo.show("SUCCESS", string.Format(CultureInfo.InvariantCulture, "{0} diamonds have been added to your account.", amount), "OK",
            () => callback?.Invoke(true), false);
        // Of the registered ids only the one at index 5 contains "promo", so it is logged as
        // buy_diamonds_promo with buy_5_success.
        string type = product.Id.Contains("promo", StringComparison.Ordinal) ? "buy_diamonds_promo" : "buy_diamonds";
        ServerCall.Transaction(type, string.Format(CultureInfo.InvariantCulture, "buy_{0}_success", index), false);
        // Confirmed after the diamonds are added, so an exception before this point leaves the
        // purchase unconfirmed.
        m_StoreController?.ConfirmPendingPurchase(product);
        SdkStandIns.PurchaseAttribution.TrackEvent("af_purchase", new Dictionary<string, object>
        {
            ["af_currency"] = product.IsoCurrencyCode,
            ["af_revenue"] = product.LocalizedPrice.ToString(CultureInfo.InvariantCulture),
            ["af_quantity"] = "1",
            ["af_content_type"] = product.Id,
        });
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.PURCHASE, 1f);
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// Ends the attempt without crediting: the flag lets the status popup close, and the callback
    /// hears false once the box is closed. The reason is not shown to the player.
    /// </summary>
    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        var callback = _callback;
        PopupGenericInfo.show(FAILED, "Unfortunately the payment couldn't be processed. Please try again.", "OK", () => callback?.Invoke(false), false);
        _purchaseCompleted = true;
    }
}
