/*
 * Checks the diamond shop from the click on a pack to the credited amount, the outcome box and the
 * reports sent out. ShopGame sets up a game, a scripted server and a Shop component, and waits
 * until the store is ready. A test then calls BuyProduct, closes the outcome box with
 * CloseOutcome, which also runs the frames the purchase needs, and only then reads the result, the
 * diamonds and the recorded events. Packs are addressed by index, the same one in amounts, prices,
 * currency and consumables.
 */
using Rolvex.Dialogs;
using Rolvex.Tests.Support;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Tests.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Progression;

[ExpectsLoggedError("Popups instance couldn't be found", "the shop's popups open in a bare scene, which makes its popup manager")]
public class ShopTests
{
    /// <summary>
    /// The x is optional and may be upper case, and the first bracket wins, so "(X75) (x9)" gives
    /// 75. A lone digit without x, a bracket that is not closed, a text without digits and a null
    /// title all give 0.
    /// </summary>
    [Theory]
    [InlineData("Bag (x500)", 500)]
    [InlineData("Pack (12)", 12)]
    [InlineData("Pack (5)", 0)]
    [InlineData("Pack (X75) (x9)", 75)]
    [InlineData("Pack (xx)", 0)]
    [InlineData("Pack (x500", 0)]
    [InlineData("Diamonds", 0)]
    [InlineData(null, 0)]
    public void TheAmountIsReadFromTheBracketsOfTheTitle(string title, int amount) => Assert.Equal(amount, Shop.ExtractAmountFromTitle(title));

    /// <summary>A game with a shop whose store sells the shipped packs, pack 4 titled "(x550)".</summary>
    sealed class ShopGame : IDisposable
    {
        public readonly GameFixture Game = new();
        readonly ScriptedServer server = new();
        /// <summary>The funnel steps that reached the server, in order, once <paramref name="expected"/> have (or 5 s passed).</summary>
        public List<(string type, string tag)> Funnel(int expected) =>
            server.WaitFor("transaction/", expected).Select(r => (r["ttype"], r["tag"])).ToList();
        /// <summary>
        /// Fields are set in the order they are written, so this is read after the fixture exists.
        /// Dispose puts the value back.
        /// </summary>
        readonly string contentDir = AppPaths.ContentDir;
        readonly string storeDir;

        public ShopGame()
        {
            storeDir = Path.Combine(Game.DataDir, "content");
            Directory.CreateDirectory(Path.Combine(storeDir, "store"));
            string products = File.ReadAllText(Path.Combine(contentDir, "store", "products.json"));
            // The new title gives pack 4 an amount of 550 in place of 301, so a test can tell that
            // the credit comes from the store's title.
            File.WriteAllText(Path.Combine(storeDir, "store", "products.json"), products.Replace("Chest of Diamonds (x301)", "500 Diamonds (x550)"));
            // Must be switched before the Shop component is added below, so that the store reads
            // the changed products.
            AppPaths.ContentDir = storeDir;
            Game.Disposing += server.Dispose;
            new GameObject("shop").AddComponent<Shop>();
            Game.FramesUntil(Shop.IsInitialized, 10);
        }

        public int PurchaseEvents => SdkStandIns.Analytics.Events.Count(e => e.Name == "in_app_purchase");

        /// <summary>Runs frames until the outcome box shows, then closes it.</summary>
        public string CloseOutcome()
        {
            Game.FramesUntil(() => Popups.Get<PopupGenericInfo>().IsVisible(), 240);
            var box = Popups.Get<PopupGenericInfo>();
            // The text is taken before the box is hidden. The wait after that keeps the closing
            // box out of later popup checks.
            string seen = box.titleField.Text + ": " + box.contentField.Text;
            box.hide();
            Game.FramesUntil(() => !box.IsVisible(), 60);
            return seen;
        }

        /// <summary>
        /// The content folder is static state, so it is restored for the tests that follow.
        /// </summary>
        public void Dispose()
        {
            AppPaths.ContentDir = contentDir;
            Game.Dispose();
        }
    }

    /// <summary>
    /// Follows one purchase of pack 4, index 3, through every place it is reported: the callback,
    /// the box, the analytics, the funnel and the attribution event.
    /// </summary>
    [Fact]
    public void APurchaseCreditsTheTitlesAmountOnceAndReportsIt()
    {
        using var shop = new ShopGame();
        Assert.Equal(new[] { 11, 51, 121, 550, 1501, 101 }, Shop.amounts);
        Assert.Equal(("USD", "$19.99", 19.99m), (Shop.currency[3], Shop.pricesLocalized[3], Shop.prices[3]));
        bool? result = null;
        Shop.BuyProduct(3, ok => result = ok, "buy_diamonds");
        // No frame has run yet, so the status popup must open within BuyProduct itself.
        Assert.True(Popups.IsPopupTypeShown<PopupStatus>());

        Assert.Equal("SUCCESS: 550 diamonds have been added to your account.", shop.CloseOutcome());
        Assert.Equal((true, 550), (result, Inventory.diamonds));
        Assert.False(Popups.IsPopupTypeShown<PopupStatus>());
        Assert.Equal(1, shop.PurchaseEvents);
        Assert.Equal(new[] { ("buy_diamonds", "buy_3"), ("buy_diamonds", "buy_3_success") }, shop.Funnel(2));
        var attribution = Assert.Single(SdkStandIns.PurchaseAttribution.Events);
        Assert.Equal(("af_purchase", "19.99", "1"), (attribution.Name, (string)attribution.Values["af_revenue"], (string)attribution.Values["af_quantity"]));
        // Nothing may stay pending, or the store would still hold the purchase as undelivered.
        Assert.Empty(SdkStandIns.Purchasing.PendingPurchases);

        var product = SdkStandIns.Purchasing.FindProduct(Shop.consumables[3]);
        // Delivers the same product again, to a second Shop component and with no purchase under
        // way. The balance must stay at 550 and not become 1100.
        new GameObject("listener").AddComponent<Shop>().ProcessPurchase(product);
        Assert.Equal(550, Inventory.diamonds);
    }

    /// <summary>
    /// The promotional pack has index 5, as its tags show, and credits the 101 diamonds of
    /// amounts[5]. The funnel type is the caller's string, passed through unchanged.
    /// </summary>
    [Fact]
    public void ThePromotionalPackRunsItsOwnFunnel()
    {
        using var shop = new ShopGame();
        Shop.BuyProduct(Shop.PROMO_PRODUCT_INDEX, _ => { }, "buy_diamonds_promo");
        shop.CloseOutcome();
        Assert.Equal(new[] { ("buy_diamonds_promo", "buy_5"), ("buy_diamonds_promo", "buy_5_success") }, shop.Funnel(2));
        Assert.Equal(101, Inventory.diamonds);
    }

    /// <summary>
    /// Failure and cancelling look the same to the player and the caller: the same text, false and
    /// no diamonds. The purchase event is still sent once, with the product's id.
    /// </summary>
    [Theory]
    [InlineData(PurchaseOutcome.Failure)]
    [InlineData(PurchaseOutcome.Cancel)]
    public void AFailedPurchaseAnswersFalseAndTheStatusCheckStillSendsThePurchaseEvent(PurchaseOutcome outcome)
    {
        using var shop = new ShopGame();
        SdkStandIns.Purchasing.Outcome = outcome;
        bool? result = null;
        Shop.BuyProduct(0, ok => result = ok, "buy_diamonds");
        Assert.Equal("FAILED: Unfortunately the payment couldn't be processed. Please try again.", shop.CloseOutcome());
        Assert.Equal((false, 0), (result, Inventory.diamonds));
        Assert.False(Popups.IsPopupTypeShown<PopupStatus>());
        var sent = Assert.Single(SdkStandIns.Analytics.Events, e => e.Name == "in_app_purchase");
        Assert.Equal(("IAP", Shop.consumables[0]), ((string)sent.Values["context"], (string)sent.Values["product_id"]));
    }

    /// <summary>
    /// The six packs have indexes 0 to 5, so 6 matches none. The callback is not called at all,
    /// which the nullable result tells apart from false.
    /// </summary>
    [Fact]
    public void AProductThatCannotBeBoughtEndsTheAttemptWithoutAnAnswer()
    {
        using var shop = new ShopGame();
        bool? result = null;
        Shop.BuyProduct(6, ok => result = ok, "buy_diamonds");
        shop.Game.Frames(30);
        Assert.Null(result);
        Assert.False(Popups.isThereAnyPopupShown);
        Assert.Empty(shop.Funnel(0));
    }

    /// <summary>
    /// Uses a bare GameFixture without a Shop component, so the store is never initialised. The 30
    /// frames after the box closes give a late answer time to show up.
    /// </summary>
    [Fact]
    public void BeforeTheStoreIsReadyTheShopSaysSoAndGivesNoAnswer()
    {
        using var game = new GameFixture();
        bool? result = null;
        Shop.BuyProduct(0, ok => result = ok, "buy_diamonds");
        var box = Popups.Get<PopupGenericInfo>();
        Assert.Equal(("NOT READY", true), (box.titleField.Text, box.IsVisible()));
        box.hide();
        game.FramesUntil(() => !box.IsVisible(), 60);
        game.Frames(30);
        Assert.Null(result);
        Shop.RestorePurchases();
        Assert.Contains(game.Lines, l => l.Contains("RestorePurchases FAIL. Not initialized."));
    }

    [Fact]
    public void AnUnknownProductDeliveredByTheStoreIsRefused()
    {
        using var shop = new ShopGame();
        var stray = new StoreProduct { Id = "com.example.other", Title = "Other (x10)" };
        var answer = new GameObject("listener").AddComponent<Shop>().ProcessPurchase(stray);
        // Complete ends the delivery on the store's side even though the product is refused. The
        // "(x10)" in its title must not be credited.
        Assert.Equal(PurchaseProcessingResult.Complete, answer);
        Assert.Equal("FAILED: Unfortunately the payment couldn't be processed. Product not found", shop.CloseOutcome());
        Assert.Equal((0, 0), (Inventory.diamonds, shop.PurchaseEvents));
    }
}
