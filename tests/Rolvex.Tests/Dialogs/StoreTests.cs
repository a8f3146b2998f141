/*
 * Checks the diamond and coin stores from the button press to the stored balance. StoreGame brings
 * together the popup harness, a shop with simulated purchases and a scripted server for profile
 * uploads; its Run method must follow a press before results are read, because uploads and slides
 * take frames. Tests then compare the popup on screen, the callback, the balances and, for
 * purchases, the currency hash kept in GamePrefs. The promotional pack depends on how often the
 * diamond store has been opened, so that test counts its openings from a fresh game.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Tests.Online;
using Rolvex.Tests.Progression;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class StoreTests
{
    /// <summary>Popups, a shop whose store sells the shipped packs, and a game server that stores profile uploads (or fails them).</summary>
    sealed class StoreGame : IDisposable
    {
        public readonly PopupHarness H = new();
        /// <summary>
        /// Read at each request, so it can be set at any time. An object initialiser sets it after
        /// the constructor has run, which leaves the set-up itself unaffected.
        /// </summary>
        public string UploadError;
        readonly ScriptedServer server;

        public StoreGame()
        {
            // Only profile uploads are accepted; a request to another path gets a 500 even when no
            // error is set.
            server = new ScriptedServer { Handler = r => r.Path == "update/" && UploadError == null ? ScriptedServer.UpdateReply(r, true) : new(500, "") };
            H.Game.Disposing += server.Dispose;
            // The catalogue is loaded before the stored inventory, the same order the restart test
            // repeats.
            Collectibles.Init(EconomyKit.FullCatalogue());
            Inventory.ReadStoredInventory();
            new GameObject("shop").AddComponent<Shop>();
            // The shop becomes ready over frames, not in AddComponent, and the stores need its
            // prices.
            H.Game.FramesUntil(Shop.IsInitialized, 10);
        }

        /// <summary>Runs frames (answering the server) until nothing slides and no reply is due.</summary>
        public void Run()
        {
            for (int i = 0; i < 3; i++)
            {
                H.Game.ReplyFrames();
                H.Settle();
            }
        }

        /// <summary>
        /// An empty queue gives an empty string, which the tests use to say that no popup is left.
        /// </summary>
        public string OnScreen => Popups.GetCurrentTask()?.Type.Name ?? "";

        /// <summary>Closes the information box on screen and tells what it said.</summary>
        public string CloseInfo()
        {
            // The box may come some time after the purchase, so up to 240 frames are allowed for
            // it.
            H.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericInfo>(), 240);
            var box = H.Shown<PopupGenericInfo>();
            string seen = box.titleField.Text + ": " + box.contentField.Text;
            box.dismiss();
            Run();
            return seen;
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Recomputes the hash from the stored values rather than from Inventory's properties, so a
    /// match shows that the stored balances and the stored hash were written together.
    /// </summary>
    static string StoredHash() => Inventory.CurrencyHash(GamePrefs.GetInt("COINS"), GamePrefs.GetInt("DIAMONDS"), GamePrefs.GetInt("ENERGY"),
        GamePrefs.GetString("LAST_SAVE_TIMESTAMP"), GamePrefs.GetInt("TRANSACTIONS_COUNTER").ToString());

    [Fact]
    public void PurchasesInTheDiamondAndCoinStoresChangeTheBalancesUnderANewHashThatSurvivesARestart()
    {
        using var g = new StoreGame();
        int coins = Inventory.coins;
        string hashBefore = GamePrefs.GetString(Inventory.CURRENCY_HASH);
        bool? bought = null;
        PopupBuyDiamondsGems.show(ok => bought = ok);
        var store = g.H.Shown<PopupBuyDiamondsGems>();
        Assert.Equal(new[] { "$0.99", "$4.99", "$9.99", "$19.99", "$99.99" }, store.packagesPrice.Select(l => l.Text));
        Assert.Equal(new[] { "11", "51", "121", "301", "1501" }, store.packagesAmount.Select(l => l.Text));
        // Packs are counted from 0, so this is the second one: $4.99 for 51 diamonds.
        store.OnBuyClick(1);
        g.Run();
        Assert.Equal("SUCCESS: 51 diamonds have been added to your account.", g.CloseInfo());
        Assert.Equal((true, 51), (bought, Inventory.diamonds));
        string hashAfterDiamonds = GamePrefs.GetString(Inventory.CURRENCY_HASH);
        Assert.NotEqual(hashBefore, hashAfterDiamonds);

        bool closed = false;
        PopupBuyCoins.show(() => closed = true);
        g.H.Shown<PopupBuyCoins>().OnConvertDiamonds();
        g.Run();
        // One diamond buys 500 coins: 51 becomes 50, and the coin store closes by itself.
        Assert.Equal((true, 50, coins + 500), (closed, Inventory.diamonds, Inventory.coins));
        Assert.NotEqual(hashAfterDiamonds, GamePrefs.GetString(Inventory.CURRENCY_HASH));
        Assert.Equal(StoredHash(), GamePrefs.GetString(Inventory.CURRENCY_HASH));

        // Drops the running state, so the balances below can only come from storage. Both flags
        // being false means the hash was accepted and the balances were not replaced by defaults.
        EconomyKit.Restart(g.H.Game);
        Collectibles.Init(EconomyKit.FullCatalogue());
        Inventory.ReadStoredInventory();
        Assert.Equal((50, coins + 500, false, false), (Inventory.diamonds, Inventory.coins, Inventory.InvalidCurrencyHashCheck, Inventory.currencyAsDefault));
    }

    [Theory]
    [InlineData(PurchaseOutcome.Failure)]
    [InlineData(PurchaseOutcome.Cancel)]
    public void APurchaseThatFailsOrIsCancelledInTheStoreCreditsNothingAndSaysSo(PurchaseOutcome outcome)
    {
        using var g = new StoreGame();
        SdkStandIns.Purchasing.Outcome = outcome;
        string hash = GamePrefs.GetString(Inventory.CURRENCY_HASH);
        bool? bought = null;
        PopupBuyDiamondsGems.show(ok => bought = ok);
        g.H.Shown<PopupBuyDiamondsGems>().OnBuyClick(4);
        g.Run();
        Assert.Equal("FAILED: Unfortunately the payment couldn't be processed. Please try again.", g.CloseInfo());
        // The callback hears false instead of staying silent, and the unchanged hash shows that no
        // new balance was stored.
        Assert.Equal((false, 0, hash), (bought, Inventory.diamonds, GamePrefs.GetString(Inventory.CURRENCY_HASH)));
    }

    /// <summary>
    /// Conversion costs one diamond and the wheel one energy, 3 to 2. The callback is heard only
    /// where the coin store is finished, by a conversion or by closing it; when another popup takes
    /// over it stays silent.
    /// </summary>
    public static TheoryData<string, int, int, string, string, int, int, string> CoinPaths => new()
    {
        // button, diamonds, energy, upload error (null: accepted), popup on screen afterwards, coins gained, energy after, callback heard
        { "convert", 1, 3, null, "", 500, 3, "closed" },
        { "convert", 0, 3, null, nameof(PopupGenericConfirm), 0, 3, "" },
        { "convert", 1, 3, "down", nameof(PopupGenericInfo), 0, 3, "" },
        { "wheel", 0, 3, null, nameof(PopupWheelCoins), 0, 2, "" },
        { "wheel", 0, 0, null, nameof(PopupBuyEnergy), 0, 0, "" },
        { "close", 0, 3, null, "", 0, 3, "closed" },
    };

    [Theory]
    [MemberData(nameof(CoinPaths))]
    public void EveryButtonOfTheCoinStoreLeadsWhereItShould(string button, int diamonds, int energy, string uploadError, string onScreen,
        int coinsGained, int energyAfter, string heard)
    {
        using var g = new StoreGame { UploadError = uploadError };
        Inventory.diamonds = diamonds;
        Inventory.energy = energy;
        // The starting amount comes from the stored inventory, so the rows state coins gained and
        // not a total.
        int coins = Inventory.coins;
        string closed = "";
        PopupBuyCoins.show(() => closed = "closed");
        var store = g.H.Shown<PopupBuyCoins>();
        switch (button)
        {
            case "convert": store.OnConvertDiamonds(); break;
            case "wheel": store.OnLuckyWheel(); break;
            default: store.dismiss(); break;
        }
        g.Run();
        Assert.Equal((onScreen, coinsGained, energyAfter, heard), (g.OnScreen, Inventory.coins - coins, Inventory.energy, closed));
    }

    [Fact]
    public void WithoutEnergyTheWheelButtonLeadsThroughTheEnergyStoreBackToTheCoinStore()
    {
        using var g = new StoreGame();
        Inventory.energy = 0;
        PopupBuyCoins.show(null);
        g.H.Shown<PopupBuyCoins>().OnLuckyWheel();
        g.Run();
        g.H.Shown<PopupBuyEnergy>().dismiss();
        g.Run();
        Assert.Equal(nameof(PopupBuyCoins), g.OnScreen);
        // The store that comes back is a new showing: its reason no longer holds the wheel choice
        // that led away from it.
        Assert.Equal(PopupBuyCoins.DismissReason.INVALID, Popups.Get<PopupBuyCoins>().reason);
    }

    [Fact]
    public void ClosingTheDiamondStoreOnItsSecondOpeningShowsThePromotionalPackAndBuyingNeverDoes()
    {
        using var g = new StoreGame();
        var results = new List<bool>();
        var seen = new List<string>();
        // The pack appears at openings 2 and 7, five apart. Seven openings are the fewest that
        // show both the first time and the repeat.
        for (int opening = 1; opening <= 7; opening++)
        {
            PopupBuyDiamondsGems.show(results.Add);
            g.H.Shown<PopupBuyDiamondsGems>().dismiss();
            g.Run();
            seen.Add(g.OnScreen);
            if (g.OnScreen == nameof(PopupBuyDiamondsGemsPromo))
            {
                Assert.Equal(("$1.99", "101"), (Popups.Get<PopupBuyDiamondsGemsPromo>().packagesPrice.Text, Popups.Get<PopupBuyDiamondsGemsPromo>().packagesAmount.Text));
                Popups.Get<PopupBuyDiamondsGemsPromo>().dismiss();
                g.Run();
            }
        }
        Assert.Equal(new[] { "", nameof(PopupBuyDiamondsGemsPromo), "", "", "", "", nameof(PopupBuyDiamondsGemsPromo) }, seen);
        // One answer per opening, seven and not nine: the two promotional packs add none of their
        // own.
        Assert.Equal(Enumerable.Repeat(false, 7), results);

        // At the same spacing opening 12 would be due for the pack, so this range shows that a
        // purchase suppresses it.
        for (int opening = 8; opening <= 12; opening++)
        {
            PopupBuyDiamondsGems.show(_ => { });
            g.H.Shown<PopupBuyDiamondsGems>().OnBuyClick(0);
            g.Run();
            g.CloseInfo();
            Assert.Equal("", g.OnScreen);
        }
        // Five purchases of the first pack at 11 diamonds each; the closings before them added
        // nothing.
        Assert.Equal(5 * 11, Inventory.diamonds);
    }

    [Fact]
    public void WithFewerLocalisedPricesThanTextsOnlyTheKnownPricesAreWritten()
    {
        using var h = new PopupHarness();
        // The price list is static and shared with other tests, so it is put back in the finally
        // block even when the assertion fails.
        var prices = Shop.pricesLocalized;
        Shop.pricesLocalized = new[] { "$1", "$2" };
        try
        {
            PopupBuyDiamondsGems.show(null);
            var store = h.Shown<PopupBuyDiamondsGems>();
            // Five labels but two prices: the remaining labels stay empty, and the shorter list
            // must not cause an index error.
            Assert.Equal(new[] { "$1", "$2", "", "", "" }, store.packagesPrice.Select(l => l.Text));
        }
        finally { Shop.pricesLocalized = prices; }
    }
}
