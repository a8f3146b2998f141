/*
 * Simulates a store in two deferred steps, so nothing is answered until Tick runs the queued
 * calls. Initialize reads the catalogue on the next tick and opens the store only if at least one
 * requested product is found. InitiatePurchase then either queues a refusal or marks one product
 * as in flight and queues its outcome. A successful purchase gets a transaction id and receipt,
 * goes to the listener, and stays pending if the listener asks for that, until
 * ConfirmPendingPurchase removes it.
 */
using System.Text.Json;

namespace Rolvex.Engine;

/// <summary>
/// Stand-in for the in-app purchasing service: a fake store whose products come from a file. Every
/// request calls its listener back on a later tick: a purchase succeeds (with a receipt), is cancelled or
/// fails as <see cref="Outcome"/> says. No payment is ever taken.
/// </summary>
public sealed class InAppPurchasingStandIn(string catalogPath = null)
{
    readonly DeferredCalls calls = new();
    readonly List<StoreProduct> pending = new();
    List<StoreProduct> products = new();
    IPurchaseListener listener;
    /// <summary>
    /// The product between its request and its answer, null otherwise; while it is set, a purchase
    /// of any product is refused.
    /// </summary>
    StoreProduct purchasing;
    int transactions;

    public PurchaseOutcome Outcome { get; set; } = PurchaseOutcome.Success;
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    /// <summary>Completed purchases the listener has not confirmed yet.</summary>
    public IReadOnlyList<StoreProduct> PendingPurchases => pending;

    public StoreProduct FindProduct(string id) => products.Find(p => p.Id == id);

    /// <summary>Registers the products of these ids that the catalogue holds, in the order of the ids.</summary>
    public void Initialize(IEnumerable<string> productIds, IPurchaseListener purchaseListener)
    {
        ArgumentNullException.ThrowIfNull(purchaseListener);
        listener = purchaseListener;
        // Copied now because the list is read on a later tick, when the caller may have changed
        // its own; null counts as no ids.
        var ids = productIds?.ToList() ?? [];
        calls.NextTick(() =>
        {
            var catalog = StoreCatalog.Read(catalogPath ?? StoreCatalog.DefaultPath);
            if (catalog == null) { listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable); return; }
            // Duplicates and ids the catalogue lacks drop out: ids b, a, b, x against a catalogue
            // of a and b give b, a.
            products = ids.Distinct().Select(id => catalog.Find(p => p.Id == id)).Where(p => p != null).ToList();
            if (products.Count == 0) { listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable); return; }
            IsInitialized = true;
            listener.OnInitialized(this);
        });
    }

    public void InitiatePurchase(string productId) => InitiatePurchase(FindProduct(productId));

    public void InitiatePurchase(StoreProduct product)
    {
        // With no listener there is nobody to call back, so this refusal is only logged.
        if (listener == null)
        {
            Log.Error("Purchase requested before the store was initialised");
            return;
        }
        // The first matching reason wins, so an unopened store reports PurchasingUnavailable even
        // for an unknown product. A pending purchase blocks only its own product.
        PurchaseFailureReason? refusal =
            !IsInitialized ? PurchaseFailureReason.PurchasingUnavailable
            : product == null || !products.Contains(product) || !product.AvailableToPurchase ? PurchaseFailureReason.ProductUnavailable
            : purchasing != null || pending.Contains(product) ? PurchaseFailureReason.ExistingPurchasePending
            : null;
        if (refusal.HasValue)
        {
            // The product is null here when the id was unknown, so a listener must accept null.
            calls.NextTick(() => listener.OnPurchaseFailed(product, refusal.Value));
            return;
        }
        purchasing = product;
        // Taken at the request, so changing Outcome before the tick affects only later purchases.
        var outcome = Outcome;
        calls.NextTick(() =>
        {
            // Cleared before the listener is called, so it can start another purchase from inside
            // its callback.
            purchasing = null;
            switch (outcome)
            {
                case PurchaseOutcome.Cancel: listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); break;
                case PurchaseOutcome.Failure: listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined); break;
                default: Complete(product); break;
            }
        });
    }

    void Complete(StoreProduct product)
    {
        product.TransactionId = $"stand-in-{++transactions}";
        product.Receipt = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = "StandInStore", ["TransactionID"] = product.TransactionId, ["ProductID"] = product.Id,
            ["Payload"] = "stand-in purchase, no payment taken",
        });
        // The id and receipt are set before this call so the listener can read them. The product
        // becomes pending only after the listener returns, so a confirmation has to come later
        // than that.
        if (listener.ProcessPurchase(product) == PurchaseProcessingResult.Pending) pending.Add(product);
    }

    public void ConfirmPendingPurchase(StoreProduct product) => pending.Remove(product);

    public void Tick(float dt) => calls.Tick(dt);
}
