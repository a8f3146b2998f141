/*
 * Checks the popups that reveal marbles, open the victory chest and offer to remove ads, plus the
 * menu's energy promotion. A PopupHarness runs the game frame by frame; tests open a popup through
 * its static show method, press buttons by calling the handlers, then compare balances, callbacks
 * and the popup on screen. Where a payment is involved, WithServer adds a scripted server that
 * stores or fails uploads, and Run plays out its replies and the popups they cause. Balances and
 * flags such as Inventory.coins and PopupRemoveAds.showEnabled are static, so tests set the ones
 * they depend on before showing a popup.
 */
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Tests.Online;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class RewardPopupTests
{
    [Fact]
    public void TheCrownChestKeepsTheNameHiddenAndTheButtonsDeafUntilTheRevealEnds()
    {
        using var h = new PopupHarness();
        var answers = new List<bool>();
        PopupCrownChestMarbleUnlocked.show("Ember", 17, answers.Add);
        var p = Popups.Get<PopupCrownChestMarbleUnlocked>();
        h.Game.Frames(1);
        Assert.Equal(("?", 17), (p.marbleName.Text, p.marble.getUVPosition()));
        // Both buttons are pressed while the reveal is still running. Neither press may close the
        // popup or be remembered, which the frames below and the single answer at the end confirm.
        p.SelectMarbleClick();
        p.ContinueClick();
        h.Game.Frames(30);
        Assert.True(p.IsVisible() && !p.animationComplete);
        Assert.Equal("?", p.marbleName.Text);

        h.Game.FramesUntil(() => p.animationComplete, 200);
        Assert.Equal("Ember", p.marbleName.Text);
        p.SelectMarbleClick();
        h.Settle();
        // Exactly one answer, from the press made after the reveal. Had the early ContinueClick or
        // SelectMarbleClick counted, the list would be longer or start with another value.
        Assert.Equal(new[] { true }, answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStarRoadMarbleAnswersTheChoice(bool select)
    {
        using var h = new PopupHarness();
        bool? answer = null;
        PopupNewMarbleUnlocked.show("Comet", 22, s => answer = s);
        var p = h.Shown<PopupNewMarbleUnlocked>();
        Assert.Equal(("Comet", 22), (p.marbleName.Text, p.marble.getUVPosition()));
        if (select) p.SelectMarbleClick(); else p.ContinueClick();
        h.Settle();
        Assert.Equal(select, answer);
    }

    /// <summary>A game whose server stores profile uploads, or fails them with <paramref name="error"/>.</summary>
    static PopupHarness WithServer(string error, out ScriptedServer server)
    {
        var h = new PopupHarness();
        // Only whether the error is null matters: any text gives a 500 with an empty body, and the
        // text itself is not sent.
        var s = server = new ScriptedServer { Handler = r => error == null ? ScriptedServer.UpdateReply(r, true) : new(500, "") };
        // The server lives as long as the game does, so callers can discard the out argument and
        // dispose only the harness.
        h.Game.Disposing += s.Dispose;
        return h;
    }

    static void Run(PopupHarness h)
    {
        // One round lets server replies arrive and then lets popups come to rest. Three rounds
        // follow a chain, such as a reply that closes one popup and opens the next.
        for (int i = 0; i < 3; i++) { h.Game.ReplyFrames(); h.Settle(); }
    }

    /// <summary>
    /// The rows bracket the prices. 30 coins leave 5, so the chest costs 25, and 24 coins are one
    /// short and stay untouched. While the timer runs the price is one diamond, 3 to 2; with none
    /// the diamond store opens, and with a failing upload all 3 remain.
    /// </summary>
    public static TheoryData<string, int, int, string, int, int, string> ChestPaths => new()
    {
        // time shown, coins, diamonds, upload error, coins after, diamonds after, popup on screen afterwards (the top bar's chest marble when opened)
        { "", 30, 0, null, 5, 0, nameof(PopupCrownChestMarbleUnlocked) },
        { "", 24, 0, null, 24, 0, nameof(PopupBuyCoins) },
        { "2H 10M 5S", 0, 3, null, 0, 2, nameof(PopupCrownChestMarbleUnlocked) },
        { "2H 10M 5S", 0, 0, null, 0, 0, nameof(PopupBuyDiamondsGems) },
        { "2H 10M 5S", 0, 3, "down", 0, 3, nameof(PopupGenericInfo) },
    };

    [Theory]
    [MemberData(nameof(ChestPaths))]
    public void TheVictoryChestOpensOnceForItsPriceAndOtherwiseLeadsToAStoreOrAnError(string time, int coins, int diamonds, string error,
        int coinsAfter, int diamondsAfter, string onScreen)
    {
        using var h = WithServer(error, out _);
        Inventory.coins = coins;
        Inventory.diamonds = diamonds;
        // The only marble in the catalogue is not owned, so the chest has something to give. The
        // opposite case is tested below.
        OneChestMarble();
        Inventory.CollectedMarbles = new();
        new Rolvex.Engine.GameObject("top bar").AddComponent<Rolvex.Menu.MenuTopBar>();
        int callbacks = 0;
        PopupVictoryChest.show("NEXT CHEST AVAILABLE IN", time, () => callbacks++);
        var chest = h.Shown<PopupVictoryChest>();
        bool cooling = time != "";
        // An empty time means the chest can be opened for coins; a time text swaps in the diamond
        // button and shows the timer.
        Assert.Equal((cooling, !cooling, cooling), (PopupStyle.IsShown(chest.diamondsBtn), PopupStyle.IsShown(chest.coinsBtn), chest.time.GameObject.ActiveSelf));
        // The second tap comes before any reply is processed and must not pay again: a double
        // charge would turn 3 diamonds into 1 instead of the expected 2.
        for (int tap = 0; tap < 2; tap++)
            if (cooling) chest.OnUseDiamondsToUnlock(); else chest.OnUseCoinsToUnlock();
        Run(h);
        // The callback count is 1 in every row, so show reports back once even when the chest
        // stays shut and a store or an error box takes over.
        Assert.Equal((coinsAfter, diamondsAfter, onScreen, 1), (Inventory.coins, Inventory.diamonds, Popups.GetCurrentTask()?.Type.Name ?? "", callbacks));
        if (onScreen == nameof(PopupGenericInfo))
            Assert.Equal("Connection error", Popups.Get<PopupGenericInfo>().titleField.Text);
    }

    /// <summary>
    /// Reduces the catalogue to marble 17, so owning it or not decides alone whether the chest has
    /// anything left to offer.
    /// </summary>
    static void OneChestMarble() =>
        Collectibles.Init(new Rolvex.JsonDtos.MarbleCollectionDto { marbles = new() { items = new[] { new Rolvex.JsonDtos.MarbleItemDto { id = 17, name = "Ember" } } } });

    [Theory]
    [InlineData("")]
    [InlineData("2H 10M 5S")]
    public void WithEveryChestMarbleOwnedTheChestOffersNothingAndTakesNothing(string time)
    {
        using var h = WithServer(null, out _);
        // Both balances would cover the price, so hidden buttons and unchanged amounts can only
        // come from there being no marble left.
        Inventory.coins = 30;
        Inventory.diamonds = 3;
        OneChestMarble();
        Inventory.CollectedMarbles = new(Collectibles.MarblesCollection);
        PopupVictoryChest.show("NEXT CHEST AVAILABLE IN", time, null);
        var chest = h.Shown<PopupVictoryChest>();
        Assert.Equal((false, false), (PopupStyle.IsShown(chest.coinsBtn), PopupStyle.IsShown(chest.diamondsBtn)));
        // The handlers are called although their buttons are hidden, so the refusal has to sit in
        // the handlers as well as in the layout.
        chest.OnUseCoinsToUnlock();
        chest.OnUseDiamondsToUnlock();
        Run(h);
        Assert.Equal((30, 3, nameof(PopupVictoryChest)), (Inventory.coins, Inventory.diamonds, Popups.GetCurrentTask()?.Type.Name ?? ""));
    }

    [Fact]
    public void AfterTheCoinStoreTheChestIsShownAgainWithItsTexts()
    {
        using var h = WithServer(null, out _);
        Inventory.coins = 0;
        OneChestMarble();
        Inventory.CollectedMarbles = new();
        PopupVictoryChest.show("GET ENOUGH CROWNS", "", null);
        // With 0 coins the press leads to the coin store. Closing that store without buying must
        // bring the chest back with the description it was first given, not a default one.
        h.Shown<PopupVictoryChest>().OnUseCoinsToUnlock();
        Run(h);
        h.Shown<PopupBuyCoins>().dismiss();
        Run(h);
        var chest = h.Shown<PopupVictoryChest>();
        Assert.Equal(("GET ENOUGH CROWNS", 0), (chest.description.Text, Inventory.coins));
    }

    [Fact]
    public void TheRemoveAdsOfferSpendsADiamondOrAfterADeclineAnswersFalseAtOnce()
    {
        using var h = WithServer(null, out _);
        Inventory.diamonds = 2;
        // A static flag, set up front so the offer does not depend on what an earlier test left in
        // it.
        PopupRemoveAds.showEnabled = true;
        var answers = new List<bool>();
        PopupRemoveAds.show(answers.Add);
        var offer = h.Shown<PopupRemoveAds>();
        Assert.Equal("2", offer.diamonds.Text);
        offer.OnRemoveAds();
        Run(h);
        Assert.Equal((1, "True"), (Inventory.diamonds, string.Join(",", answers)));

        PopupRemoveAds.show(answers.Add);
        h.Shown<PopupRemoveAds>().dismiss();
        Run(h);
        PopupRemoveAds.show(answers.Add);
        // No frames run between show and this check: after the decline, show must answer false
        // within the call itself and queue no popup.
        Assert.False(Popups.isThereAnyPopupShown);
        Assert.Equal("True,False,False", string.Join(",", answers));
    }

    /// <summary>
    /// The first row cannot pay and is sent to the diamond store; the second can pay, but its
    /// upload fails. Both must end at the offer again.
    /// </summary>
    [Theory]
    [InlineData(0, null, nameof(PopupBuyDiamondsGems))]
    [InlineData(2, "down", nameof(PopupRemoveAds))]
    public void WithoutDiamondsOrWithAFailingServerTheOfferComesBack(int diamonds, string error, string next)
    {
        using var h = WithServer(error, out _);
        Inventory.diamonds = diamonds;
        PopupRemoveAds.showEnabled = true;
        var answers = new List<bool>();
        PopupRemoveAds.show(answers.Add);
        h.Shown<PopupRemoveAds>().OnRemoveAds();
        Run(h);
        Assert.Equal(next, Popups.GetCurrentTask()?.Type.Name);
        if (next == nameof(PopupBuyDiamondsGems))
        {
            Popups.Get<PopupBuyDiamondsGems>().dismiss();
            Run(h);
            // Closing the diamond store brings up the promotional pack on some openings only, so
            // it is closed if present. Without this step the check below would depend on the
            // opening count.
            if (Popups.IsPopupTypeShown<PopupBuyDiamondsGemsPromo>()) { Popups.Get<PopupBuyDiamondsGemsPromo>().dismiss(); Run(h); }
            Assert.Equal(nameof(PopupRemoveAds), Popups.GetCurrentTask()?.Type.Name);
        }
        // The offer is still undecided, so its callback has not been heard and no diamond is gone.
        Assert.Empty(answers);
        Assert.Equal(diamonds, Inventory.diamonds);
    }

    /// <summary>
    /// The offer's answer alone decides whether ads go off: both "take" rows end ad-free, even the
    /// one whose ad never loads. The step goes on in each row, so a failing or refused ad may not
    /// block the game.
    /// </summary>
    public static TheoryData<Rolvex.Engine.AdSimulationMode, bool, string, bool, bool> InterstitialSteps => new()
    {
        // ad stand-in mode, 70 s since the last ad, the offer's answer (null: no offer expected), ads off for a month, the step goes on
        { Rolvex.Engine.AdSimulationMode.ReadyAfterDelay, true, "take", true, true },
        { Rolvex.Engine.AdSimulationMode.ReadyAfterDelay, true, "decline", false, true },
        // an interstitial that fails once its card is up still ends the card as done
        { Rolvex.Engine.AdSimulationMode.FailsToShow, true, "decline", false, true },
        { Rolvex.Engine.AdSimulationMode.FailsToLoad, true, "take", true, true },
        // one the pacing refuses opens no card and no offer
        { Rolvex.Engine.AdSimulationMode.ReadyAfterDelay, false, null, false, true },
    };

    [Theory]
    [MemberData(nameof(InterstitialSteps))]
    public void EveryInterstitialThatOpensItsCardIsFollowedByTheRemoveAdsOfferAndTakingItStopsInterstitialsForAMonth(
        Rolvex.Engine.AdSimulationMode mode, bool paced, string answer, bool adFree, bool goesOn)
    {
        using var h = WithServer(null, out _);
        Rolvex.Engine.SdkStandIns.Ads.Mode = mode;
        PopupHarness.App();
        var ads = Rolvex.Core.RolvexApp.instance.Ads;
        // The clock is frozen at one second beyond the required spacing, or at the present moment
        // for the row the pacing should refuse.
        var later = DateTime.Now.AddSeconds(paced ? Rolvex.Online.AdsManager.SECONDS_BETWEEN_INTERSTITIALS_OR_VIDEO_ADS + 1 : 0);
        ads.Now = () => later;
        Inventory.diamonds = 2;
        PopupRemoveAds.showEnabled = true;
        int done = 0;
        Rolvex.fsm.Interstitial.Show(10, () => done++);
        // Stops at whichever comes first, the finished step or the offer, so the refused case does
        // not wait for an offer that will not come.
        h.Game.FramesUntil(() => done > 0 || Popups.IsPopupTypeShown<PopupRemoveAds>(), 900);
        if (answer == null) Assert.False(Popups.IsPopupTypeShown<PopupRemoveAds>());
        else
        {
            var offer = h.Shown<PopupRemoveAds>();
            // The step must wait for the offer's answer; finishing while the offer is still up
            // would let the game run on behind it.
            Assert.Equal(0, done);
            if (answer == "take") offer.OnRemoveAds(); else offer.dismiss();
            Run(h);
        }
        Assert.Equal(goesOn ? 1 : 0, done);
        Assert.Equal(adFree, Rolvex.Online.AdsManager.HasNoInterstitialsActive());
        if (adFree) Assert.Equal(1, Inventory.diamonds);
    }
}

/// <summary>
/// Covers RolvexMenu.WithEnergyPromo, which either calls its continuation or first shows the
/// diamond promotion, depending on energy and one random draw.
/// </summary>
public class EnergyPromoTests
{
    /// <summary>A seed whose first draw is above (or not above) 0.75: the game's source is a seeded System.Random.</summary>
    static int SeedDrawing(bool above)
    {
        // The comparison binds tighter than the equality, so this reads (draw > 0.75) == above.
        // The loop has no upper limit and returns the first seed that fits.
        for (int seed = 0; ; seed++)
            if (new Random(seed).NextDouble() > 0.75 == above) return seed;
    }

    /// <summary>
    /// The promotion needs both conditions: no energy and a draw above 0.75, which is a quarter of
    /// the range. With 3 energy even a fitting draw goes straight on.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(3, true, false)]
    public void Without_energy_one_draw_in_four_offers_the_diamond_promotion_before_going_on(int energy, bool drawAbove, bool promo)
    {
        using var h = new PopupHarness();
        Inventory.energy = energy;
        // Seeded right before the call, so the chosen draw is the one the promotion decision gets.
        Rolvex.Engine.Rng.Seed(SeedDrawing(drawAbove));
        int went = 0;
        Rolvex.Menu.RolvexMenu.WithEnergyPromo(() => went++);
        h.Settle();
        Assert.Equal((promo, promo ? 0 : 1), (Popups.IsPopupTypeShown<PopupBuyDiamondsGemsPromo>(), went));
        if (!promo) return;
        h.Shown<PopupBuyDiamondsGemsPromo>().dismiss();
        h.Settle();
        // Closing the promotion without buying still continues, and only once.
        Assert.Equal(1, went);
    }
}
