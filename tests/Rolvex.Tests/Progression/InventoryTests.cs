/*
 * Tests the currency balances and marble collection that Inventory keeps in memory and in stored
 * preferences. Balances are saved with a timestamp, a transaction counter and a hash over them
 * all, which the next start verifies; Restart followed by Start plays that next start on the same
 * data directory. Diamond spending also depends on the game server, which AnswerUploads plays, and
 * its callbacks arrive while frames are run. Marble lists are stored as ids joined by bars and
 * need the catalogue to be read back.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Tests.Startup;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

public class InventoryTests
{
    /// <summary>The start-up load with the full catalogue.</summary>
    static void Start()
    {
        // Stored marble ids are resolved through the catalogue, so it has to be loaded before the
        // inventory is read.
        Collectibles.Init(FullCatalogue());
        Inventory.ReadStoredInventory();
    }

    /// <summary>
    /// Recomputes the hash from the values stored right now, so a test can check that hash and
    /// balances were saved together. The arguments go coins, diamonds, energy, then the timestamp
    /// and the counter as text.
    /// </summary>
    static string StoredHashOfStoredValues() => Inventory.CurrencyHash(
        GamePrefs.GetInt("COINS"), GamePrefs.GetInt("DIAMONDS"), GamePrefs.GetInt("ENERGY"),
        GamePrefs.GetString("LAST_SAVE_TIMESTAMP"), GamePrefs.GetInt("TRANSACTIONS_COUNTER").ToString());

    [Fact]
    public void AFirstStartStoresTheDefaultsUnderAMatchingHash()
    {
        using var game = new GameFixture();
        Start();
        Assert.Equal((20, 20, 0), (GamePrefs.GetInt("COINS"), GamePrefs.GetInt("ENERGY"), GamePrefs.GetInt("DIAMONDS")));
        Assert.Equal((20, 20, 0), (Inventory.coins, Inventory.energy, Inventory.diamonds));
        Assert.Equal("0|1|2|3", GamePrefs.GetString("COLLECTED_MARBLES"));
        // Storing the defaults is itself the first transaction, so the counters expected in the
        // other tests start from 1.
        Assert.Equal(1, Counter);
        Assert.Matches("^[0-9a-f]{32}$", GamePrefs.GetString("CURRENCY_HASH"));
        Assert.Equal(StoredHashOfStoredValues(), GamePrefs.GetString("CURRENCY_HASH"));
        Assert.Matches("^[0-9]{16}$", GamePrefs.GetString("LAST_SAVE_TIMESTAMP"));
        // An empty store is a first start and not a failed check, so only the defaults flag is
        // raised.
        Assert.True(Inventory.currencyAsDefault);
        Assert.False(Inventory.InvalidCurrencyHashCheck);
    }

    [Fact]
    public void StoredBalancesUnderTheirHashSurviveARestart()
    {
        using var game = new GameFixture();
        Start();
        Inventory.AddCoins(15);
        Restart(game);
        Start();
        // 20 default coins plus 15. The defaults flag is down this time because the balances came
        // from the store.
        Assert.Equal((35, false, false), (Inventory.coins, Inventory.currencyAsDefault, Inventory.InvalidCurrencyHashCheck));
    }

    [Theory]
    [InlineData("edit coins")]
    [InlineData("drop hash")]
    [InlineData("hash only")]
    [InlineData("negative")]
    public void TamperedBalancesAreResetAtTheNextStart(string tamper)
    {
        using var game = new GameFixture();
        Start();
        Inventory.AddCoins(100);
        switch (tamper)
        {
            // Writing through Prefs goes past Inventory, so the stored hash still belongs to the
            // 120 coins saved before.
            case "edit coins": Prefs.SetInt("COINS", 99999); break;
            case "drop hash": Prefs.DeleteKey("CURRENCY_HASH"); break;
            // A hash without balances must not pass for a first start, although the balances are
            // missing there too.
            case "hash only": Prefs.DeleteKey("COINS"); Prefs.DeleteKey("DIAMONDS"); Prefs.DeleteKey("ENERGY"); break;
            case "negative":
                Prefs.SetInt("COINS", -5);
                // Gives the negative balance a matching hash, so that only the sign can cause the
                // reset.
                Prefs.SetString("CURRENCY_HASH", Inventory.CurrencyHash(-5, 0, 20, GamePrefs.GetString("LAST_SAVE_TIMESTAMP"), Counter.ToString()));
                break;
        }
        // Puts the edits into storage before the restart reads it again.
        Prefs.Save();
        Restart(game);
        Start();
        Assert.Equal((20, 20, 0), (Inventory.coins, Inventory.energy, Inventory.diamonds));
        Assert.Equal(20, GamePrefs.GetInt("COINS"));
        Assert.True(Inventory.InvalidCurrencyHashCheck);
        // The reset also stores a new hash, so the defaults it writes agree with it.
        Assert.Equal(StoredHashOfStoredValues(), GamePrefs.GetString("CURRENCY_HASH"));
    }

    [Fact]
    public void EveryChangeCountsOneTransactionAndASubtractionNeverGoesBelowZero()
    {
        using var game = new GameFixture();
        Start();
        var uploads = AnswerUploads(game, true);
        // 20 - 15 - 5 leaves 0 coins, and 20 + 3 gives 23 energy. The three successful changes
        // raise the counter from 1 to 4, while the two refused ones leave balances and counter
        // alone.
        Inventory.SubstractCoins(15);
        Assert.True(Inventory.SubstractCoins(5));
        Assert.False(Inventory.SubstractCoins(1));
        Assert.False(Inventory.SubstractEnergy(21));
        Inventory.AddEnergy(3);
        Assert.Equal((0, 23, 4), (Inventory.coins, Inventory.energy, Counter));
        Assert.Equal((0, 23), (GamePrefs.GetInt("COINS"), GamePrefs.GetInt("ENERGY")));
        // One upload for each change that went through.
        Assert.Equal(3, UploadReasons(uploads, 3).Length);
        Assert.Equal(StoredHashOfStoredValues(), GamePrefs.GetString("CURRENCY_HASH"));
        var spent = SdkStandIns.Analytics.Events.Where(e => e.Name == "item_spent").ToList();
        // Only the two coin spendings make this event; the refused attempts and the added energy
        // do not.
        Assert.Equal(2, spent.Count);
        Assert.Equal(("soft", 5, "COINS"), ((string)spent[1].Values["currency_type"], (int)spent[1].Values["amount"], (string)spent[1].Values["item"]));
    }

    [ExpectsLoggedError("Negative amount", "negative amounts are the case")]
    [Fact]
    public void NegativeAmountsAreRefusedAndAdditionsStopAtTheLargestBalance()
    {
        using var game = new GameFixture();
        Start();
        Inventory.AddCoins(-50);
        Inventory.AddDiamonds(-1);
        Assert.False(Inventory.SubstractEnergy(-5));
        string failed = null;
        // Both callbacks write to the same variable: "success" would betray the wrong one, null
        // that neither ran. The expected empty text is the error passed on failure.
        Inventory.SubtractDiamonds(-3, () => failed = "success", e => failed = e);
        Assert.Equal((20, 0, 20, "", 1), (Inventory.coins, Inventory.diamonds, Inventory.energy, failed, Counter));

        // Plain int addition of 20 would wrap round to -2147483629; the balance stops at
        // int.MaxValue instead.
        Inventory.AddCoins(int.MaxValue);
        Assert.Equal(int.MaxValue, Inventory.coins);
        // Negative values are stored as 0, and the third argument is the diamonds.
        Inventory.ResetAllCurrencies(-1, -2, 7);
        Assert.Equal((0, 0, 7), (Inventory.energy, Inventory.coins, Inventory.diamonds));
    }

    [Fact]
    public void DiamondsAreAddedWithTheirEventAfterTheUploadSucceeds()
    {
        using var game = new GameFixture();
        Start();
        // No server has been set up to answer yet: the diamonds are added and stored regardless,
        // but the event is held back.
        Inventory.AddDiamonds(11);
        game.Frames(2);
        Assert.Equal((11, 11), (Inventory.diamonds, GamePrefs.GetInt("DIAMONDS")));
        Assert.DoesNotContain(SdkStandIns.Analytics.Events, e => e.Name == "item_acquired");

        AnswerUploads(game, true);
        Inventory.AddDiamonds(5);
        game.FramesUntil(() => SdkStandIns.Analytics.Events.Any(e => e.Name == "item_acquired"), 300);
        // Exactly one event, for the 5 diamonds; the 11 added earlier have not produced one.
        var acquired = Assert.Single(SdkStandIns.Analytics.Events, e => e.Name == "item_acquired");
        Assert.Equal(("premium", 5), ((string)acquired.Values["currency_type"], (int)acquired.Values["amount"]));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SpendingDiamondsWaitsForTheServer(bool accepted, bool answerAtOnce)
    {
        using var game = new GameFixture();
        Start();
        Inventory.ResetAllCurrencies(20, 20, 30);
        // Read after the reset, so the expectations below do not depend on how many transactions
        // the reset counts.
        int counter = Counter;
        var server = AnswerUploads(game, accepted, accepted ? "" : "refused");
        server.HoldReplies = !answerAtOnce;
        string result = null;
        Inventory.SubtractDiamonds(12, () => result = "ok", e => result = "fail:" + e);

        // Before the outcome is delivered the balance is untouched, yet the counter has already
        // moved by 2. The callback needs frames to run, so the result is null even when the server
        // answers at once.
        Assert.Equal((30, counter + 2, null), (Inventory.diamonds, Counter, result));
        Assert.Single(server.WaitFor("update/", 1));
        if (!answerAtOnce)
        {
            // While the reply is held back, running frames must not settle the spending either
            // way.
            game.Frames(3);
            Assert.Null(result);
            server.Release();
        }
        game.FramesUntil(() => result != null, 300);
        // Acceptance takes 30 - 12 = 18 and counts one more transaction. A refusal keeps 30,
        // leaves the counter where it was and passes on the server's error text.
        Assert.Equal(accepted ? (18, counter + 3, "ok") : (30, counter + 2, "fail:refused"), (Inventory.diamonds, Counter, result));
        Assert.Equal(Inventory.diamonds, GamePrefs.GetInt("DIAMONDS"));
    }

    [Fact]
    public void TwoSpendingsBeforeTheRepliesNeverTakeMoreThanTheBalance()
    {
        using var game = new GameFixture();
        Start();
        Inventory.ResetAllCurrencies(20, 20, 10);
        var server = AnswerUploads(game, true);
        server.HoldReplies = true;
        var results = new List<string>();
        // Both requests go out because each 8 fits into the 10 still shown. When the replies come
        // in, the first takes 8 and leaves 2, so the second fails although the server accepted it.
        Inventory.SubtractDiamonds(8, () => results.Add("ok"), e => results.Add("fail"));
        Inventory.SubtractDiamonds(8, () => results.Add("ok"), e => results.Add("fail"));
        Assert.Equal(2, server.WaitFor("update/", 2).Count);
        server.Release();
        game.FramesUntil(() => results.Count == 2, 300);
        Assert.Equal(new[] { "ok", "fail" }, results);
        Assert.Equal(2, Inventory.diamonds);
    }

    [Fact]
    public void ShortDiamondsFailAtOnceWithoutAnyChange()
    {
        using var game = new GameFixture();
        Start();
        string error = null;
        // No frames are run here: the failure callback has to come within the call itself, without
        // a transaction being counted.
        Inventory.SubtractDiamonds(1, () => error = "success", e => error = e);
        Assert.Equal(("", 0, 1), (error, Inventory.diamonds, Counter));
    }

    [Fact]
    public void CollectingAMarbleMovesItFromReadyToCollected()
    {
        using var game = new GameFixture();
        Start();
        var ready = Collectibles.FindMarble(9);
        // Marble 9 is in the catalogue but neither ready nor collected, so it is refused. Marble 2
        // belongs to the defaults, and collecting it again answers true.
        Assert.False(Inventory.CollectMarble(ready));
        Assert.True(Inventory.CollectMarble(Collectibles.FindMarble(2)));
        Assert.Equal("", GamePrefs.GetString("READY_TO_COLLECT_MARBLES"));

        Inventory.ReadyToCollectMarbles.Add(ready);
        Assert.True(Inventory.CollectMarble(ready));
        Assert.Equal("0|1|2|3|9", GamePrefs.GetString("COLLECTED_MARBLES"));
        Assert.Contains("9", User.ReadMarblesNotifications());
        Assert.Empty(Inventory.ReadyToCollectMarbles);
    }

    [Fact]
    public void AnEmptiedReadyListKeepsItsStoredTextUntilTheNextStart()
    {
        using var game = new GameFixture();
        Start();
        var marble = Collectibles.FindMarble(30);
        Inventory.ReadyToCollectMarbles.Add(marble);
        Inventory.ReadyToCollectMarbles.Add(Collectibles.FindMarble(31));
        // Collecting 31 stores the remaining list as "30". Collecting 30 then empties the list,
        // but an empty list is not written, so the text stays "30".
        Inventory.CollectMarble(Collectibles.FindMarble(31));
        Inventory.CollectMarble(marble);
        Assert.Equal("30", GamePrefs.GetString("READY_TO_COLLECT_MARBLES"));

        Restart(game);
        Start();
        // The stale text brings 30 back as ready, and collecting it a second time still answers
        // true.
        Assert.Equal(new[] { 30 }, Inventory.ReadyToCollectMarbles.Select(m => m.id));
        Assert.True(Inventory.CollectMarble(Collectibles.FindMarble(30)));
    }

    [Fact]
    public void StoredIdsOutsideTheCatalogueOrNotNumbersVanishAtTheNextSave()
    {
        using var game = new GameFixture();
        // Stored before the first read. Of the entries, x is no number, 200 lies beyond the
        // catalogue's last id 78 and one is empty; 5 and 7 remain.
        GamePrefs.SetString("COLLECTED_MARBLES", "5|x|200||7");
        Start();
        Assert.Equal(new[] { 5, 7 }, Inventory.CollectedMarbles.Select(m => m.id));
        Inventory.ReadyToCollectMarbles.Add(Collectibles.FindMarble(8));
        Inventory.CollectMarble(Collectibles.FindMarble(8));
        // The text is rewritten from the list in memory, which drops the unusable entries; new ids
        // go at the end.
        Assert.Equal("5|7|8", GamePrefs.GetString("COLLECTED_MARBLES"));
    }

    [Fact]
    public void ACatalogueThatFailedToLoadNeverEmptiesTheStoredCollection()
    {
        using var game = new GameFixture();
        GamePrefs.SetString("COLLECTED_MARBLES", "0|1|2|3|44");
        GamePrefs.SetString("READY_TO_COLLECT_MARBLES", "45");
        // Reads the inventory with no catalogue loaded, so no stored id can be resolved and the
        // list in memory stays empty.
        Inventory.ReadStoredInventory();
        Assert.Empty(Inventory.CollectedMarbles);
        // Collecting is refused in this state; a save from the empty list would wipe out the
        // stored ids.
        Assert.False(Inventory.CollectMarble(new MarbleItem { id = 9 }));
        Assert.Equal(("0|1|2|3|44", "45"), (GamePrefs.GetString("COLLECTED_MARBLES"), GamePrefs.GetString("READY_TO_COLLECT_MARBLES")));
        Prefs.Save();

        Restart(game);
        Start();
        // With the catalogue back, the untouched text yields the full collection again.
        Assert.Equal(new[] { 0, 1, 2, 3, 44 }, Inventory.CollectedMarbles.Select(m => m.id));
    }
}
