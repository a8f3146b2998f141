/*
 * Exercises a simulated store through the listener interface a game would implement. Requests only
 * queue work: the answers reach the listener during Tick, so each test makes its calls, ticks,
 * then compares the strings that Listener recorded. Initialised supplies a store that is ready for
 * use, with an empty call log. The remaining tests cover pending purchases, a missing catalogue
 * file and the reading of catalogue entries.
 */
using Rolvex.Tests.Support;
using System.Text.RegularExpressions;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Sdk;

public class PurchasingStandInTests
{
    /// <summary>
    /// The order matters: the catalogue test compares this list, and the amounts and prices,
    /// position by position.
    /// </summary>
    static readonly string[] Ids =
    [
        "com.frelith.rolvex.diamonds1", "com.frelith.rolvex.diamonds2", "com.frelith.rolvex.diamonds3",
        "com.frelith.rolvex.diamonds4", "com.frelith.rolvex.diamonds5", "com.frelith.rolvex.diamonds_promo",
    ];

    sealed class Listener : IPurchaseListener
    {
        public readonly List<string> Calls = new();
        public InAppPurchasingStandIn Store;
        /// <summary>
        /// Returned from ProcessPurchase. Complete finishes the purchase at once, while Pending
        /// leaves it open until ConfirmPendingPurchase is called.
        /// </summary>
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;
        public StoreProduct Processed;

        public void OnInitializeFailed(InitializationFailureReason reason) => Calls.Add($"init failed {reason}");
        public void OnInitialized(InAppPurchasingStandIn store) { Store = store; Calls.Add("initialized"); }
        /// <summary>
        /// The product is null when the requested id is unknown, and the id then prints as nothing,
        /// leaving two spaces in a row: "failed  ProductUnavailable".
        /// </summary>
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Calls.Add($"failed {product?.Id} {reason}");

        public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
        {
            Processed = product;
            Calls.Add($"processed {product.Id}");
            return Answer;
        }
    }

    /// <summary>
    /// Also asserts that Initialize does not call back by itself; the first Tick does. The log is
    /// cleared afterwards so that tests see only the calls they cause.
    /// </summary>
    static (InAppPurchasingStandIn, Listener) Initialised()
    {
        var store = new InAppPurchasingStandIn();
        var listener = new Listener();
        store.Initialize(Ids, listener);
        Assert.Empty(listener.Calls);
        store.Tick(0f);
        Assert.Equal(["initialized"], listener.Calls);
        listener.Calls.Clear();
        return (store, listener);
    }

    [Fact]
    public void The_shipped_catalogue_has_the_six_packs_with_their_amounts_in_the_titles()
    {
        var (store, _) = Initialised();
        Assert.Equal(Ids, store.Products.Select(p => p.Id));
        // The amount is read from the title, so "(x51)" yields 51. A title without that pattern
        // gives an empty group, and int.Parse throws.
        var amounts = store.Products.Select(p => int.Parse(Regex.Match(p.Title, @"\(x(\d+)\)").Groups[1].Value));
        Assert.Equal([11, 51, 121, 301, 1501, 101], amounts);
        // Only the first five packs must rise in price with their position; the promo pack comes
        // last and is left out. Equal neighbouring prices would pass too.
        var packPrices = store.Products.Take(5).Select(p => p.LocalizedPrice).ToList();
        Assert.Equal(packPrices.OrderBy(p => p), packPrices);
        Assert.All(store.Products, p => Assert.Equal("USD", p.IsoCurrencyCode));
    }

    [Theory]
    [InlineData(PurchaseOutcome.Success, "processed com.frelith.rolvex.diamonds3")]
    [InlineData(PurchaseOutcome.Cancel, "failed com.frelith.rolvex.diamonds3 UserCancelled")]
    [InlineData(PurchaseOutcome.Failure, "failed com.frelith.rolvex.diamonds3 PaymentDeclined")]
    public void Every_purchase_calls_back_once_as_configured(PurchaseOutcome outcome, string expected)
    {
        var (store, listener) = Initialised();
        store.Outcome = outcome;
        store.InitiatePurchase("com.frelith.rolvex.diamonds3");
        Assert.Empty(listener.Calls);
        store.Tick(0.016f);
        // The second tick would reveal an answer that is delivered twice.
        store.Tick(0.016f);
        Assert.Equal([expected], listener.Calls);
        if (outcome == PurchaseOutcome.Success)
        {
            // On success the receipt has to carry both the transaction id and the product id; in
            // the other outcomes ProcessPurchase must not run at all.
            Assert.Contains(listener.Processed.TransactionId, listener.Processed.Receipt);
            Assert.Contains("com.frelith.rolvex.diamonds3", listener.Processed.Receipt);
        }
        else Assert.Null(listener.Processed);
    }

    [Fact]
    public void A_pending_purchase_blocks_the_same_product_until_it_is_confirmed()
    {
        var (store, listener) = Initialised();
        listener.Answer = PurchaseProcessingResult.Pending;
        var promo = store.FindProduct("com.frelith.rolvex.diamonds_promo");
        store.InitiatePurchase(promo);
        // Requested before any tick, while the promo purchase is still open. It is refused
        // although it is a different product, and one tick delivers both answers in the order of
        // the requests.
        store.InitiatePurchase(store.FindProduct("com.frelith.rolvex.diamonds1"));
        store.Tick(0f);
        Assert.Equal(["processed com.frelith.rolvex.diamonds_promo", "failed com.frelith.rolvex.diamonds1 ExistingPurchasePending"], listener.Calls);
        Assert.Equal([promo], store.PendingPurchases);

        // Still refused, because the listener answered Pending and nothing has confirmed the
        // purchase yet.
        store.InitiatePurchase(promo);
        store.Tick(0f);
        Assert.Equal("failed com.frelith.rolvex.diamonds_promo ExistingPurchasePending", listener.Calls[^1]);
        // Confirming closes the open purchase, so the same product can be bought again and reaches
        // ProcessPurchase a second time.
        store.ConfirmPendingPurchase(promo);
        store.InitiatePurchase(promo);
        store.Tick(0f);
        Assert.Equal("processed com.frelith.rolvex.diamonds_promo", listener.Calls[^1]);
    }

    [Fact]
    [ExpectsLoggedError("could not be read", "a missing catalogue is one of the cases")]
    public void Unknown_products_and_a_missing_catalogue_fail_with_a_reason()
    {
        var (store, listener) = Initialised();
        store.InitiatePurchase("com.frelith.rolvex.diamonds9");
        store.Tick(0f);
        Assert.Equal(["failed  ProductUnavailable"], listener.Calls);

        var broken = new InAppPurchasingStandIn(Path.Combine(TestEngine.RunDir, "no-such-products.json"));
        var brokenListener = new Listener();
        broken.Initialize(Ids, brokenListener);
        // Requested before the tick that reports the failed initialisation, so both failures are
        // waiting for the same Tick.
        broken.InitiatePurchase(Ids[0]);
        broken.Tick(0f);
        // Sorted before comparing, so the test does not depend on which of the two failures is
        // delivered first.
        Assert.Equal(["failed  PurchasingUnavailable", "init failed PurchasingUnavailable"], brokenListener.Calls.Order());
        Assert.False(broken.IsInitialized);
    }

    [Fact]
    [ExpectsLoggedError("skipped", "the bad entries are the case")]
    public void Catalogue_entries_with_a_blank_or_repeated_id_are_skipped_with_a_line()
    {
        // Five entries go in and two come out: the whitespace id, the empty id and the second "a"
        // are dropped. The first "a" wins, so its title stays "First (x1)".
        string path = Path.Combine(TestEngine.NewTempDir("rolvex-products"), "products.json");
        File.WriteAllText(path, """
            { "products": [
              { "id": "a", "title": "First (x1)", "price": 1 },
              { "id": "  ", "title": "Blank", "price": 1 },
              { "id": "", "title": "Empty", "price": 1 },
              { "id": "a", "title": "Again (x2)", "price": 2 },
              { "id": "b", "title": "Second (x3)", "price": 3 }
            ] }
            """);
        // Has to exist before the catalogue is read, since the log lines checked at the end are
        // looked up through it.
        using var engine = new HeadlessEngine();
        try
        {
            var products = StoreCatalog.Read(path);
            Assert.Equal(new[] { ("a", "First (x1)"), ("b", "Second (x3)") }, products.Select(p => (p.Id, p.Title)));
        }
        finally { File.Delete(path); }
        Assert.True(engine.Logged(LogLevel.Error, "Store product '  '"));
        Assert.True(engine.Logged(LogLevel.Error, "Store product 'a' in " + path + " skipped: an earlier product has the same id"));
    }
}
