/*
 * Boots the whole game to its menu with a local server and checks what taps on the reward entries
 * do, by reading labels, popups and the player's saved holdings. A test starts a GameFixture,
 * hands it to Boot for the scripted pointer, then writes crowns, diamonds or coins directly and
 * taps. Tap aims at an element's centre, and Shown waits for the popup that a tap should open and
 * returns it. Inventory, objectives and popups are static state, so the steps build on one
 * another: a popup has to be gone before something beneath it is tapped.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The booted menu with its local server: the crown chest, the plus buttons and the carousel's world leaderboard, all tapped.</summary>
public class MenuRewardsTests
{
    static void Tap(GameFixture game, ScriptedInputSource input, Component element) => game.Tap(input, GameFixture.Centre(element), 12);

    /// <summary>The game booted to its menu, the start-up reply applied and nothing over the menu.</summary>
    static ScriptedInputSource Boot(GameFixture game)
    {
        // The instances stay null while the menu scene loads, and the profile may still be null
        // after that; the fallback to false keeps the wait going until the start-up reply is in.
        game.FramesUntil(() => RolvexMenu.instance != null && MenuTopBar.instance != null
            && (GameData.instance?.playerProfile?.startupLambdaLoaded ?? false), 1200);
        var input = new ScriptedInputSource();
        Input.Source = input;
        game.Frames(5);
        // Start-up can put popups of its own over the menu, where they would cover the elements
        // the tests tap, so they go before the input is handed over.
        Popups.ClearAll();
        game.Frames(2);
        return input;
    }

    /// <summary>
    /// Being in the popup queue is not enough. The popup must also be visible and at rest, since a
    /// tap aimed at the centre of a button that is still moving could miss it.
    /// </summary>
    static T Shown<T>(GameFixture game) where T : BasePopup
    {
        var p = Popups.Get<T>();
        game.FramesUntil(() => Popups.IsPopupTypeShown<T>() && p.IsVisible() && !p.animating, 300);
        return p;
    }

    /// <summary>
    /// The tap target is the parent of the chest picture, read again from the bar's current
    /// instance at each use.
    /// </summary>
    static RectTransform ChestEntry => MenuTopBar.instance.crownChestImage.Transform.Parent.GameObject.GetComponent<RectTransform>();

    [Fact]
    public void A_full_crown_chest_opens_on_a_tap_and_while_it_cools_down_a_diamond_opens_the_next_each_marble_owned_and_shown()
    {
        using var game = new GameFixture(boot: true);
        var input = Boot(game);
        var bar = MenuTopBar.instance;
        // The crowns are written straight to the saved total, so the bar shows them after Refresh
        // and not before. At the maximum the label reads FULL and the claim panel replaces the
        // progress panel.
        Objectives.SaveTotalCrowns(Collectibles.MAX_CROWNS_IN_CHEST);
        Inventory.diamonds = 3;
        bar.Refresh();
        Assert.Equal(("FULL", true, false), (bar.crownChestAmount.Text, bar.claimCrownChestPanel.ActiveSelf, bar.progressCrownChestPanel.ActiveSelf));
        Assert.Same(bar.greenChestCrown, bar.crownChestImage.Sprite);
        int owned = Inventory.CollectedMarbles.Count;

        Tap(game, input, ChestEntry);
        var reveal = Shown<PopupCrownChestMarbleUnlocked>(game);
        game.FramesUntil(() => reveal.animationComplete, 200);
        Tap(game, input, reveal.selectBtn);
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 200);
        // A new marble goes to the end of the collection, so Last() is the one just won. Selecting
        // it in the reveal also makes it the player's ball, and opening the chest takes the crowns
        // back to 0.
        var chestMarble = Inventory.CollectedMarbles.Last();
        Assert.Equal((owned + 1, 0, (byte)chestMarble.id), (Inventory.CollectedMarbles.Count, Objectives.TotalCrowns, User.ReadBallPlayer()));
        Assert.DoesNotContain(chestMarble, Collectibles.StarRoadMarbles);

        // the server starts the cool-down: the chest shows its clock and, tapped, the victory chest's diamond offer
        game.FramesUntil(() => bar.IsCoolDownActive, 600);
        // The label gets some frames to change from crowns to the clock. Both forms are accepted,
        // such as "3H 59M 10S" or "1D 2H 0M 5S".
        game.Frames(70);
        Assert.Matches(@"^\d+H \d+M \d+S$|^\d+D \d+H \d+M \d+S$", bar.crownChestAmount.Text);
        Assert.Same(bar.whiteChestCrown, bar.crownChestImage.Sprite);
        Tap(game, input, ChestEntry);
        var chest = Shown<PopupVictoryChest>(game);
        Assert.Equal((MenuTopBar.CHEST_COOLING, true, false), (chest.description.Text, PopupStyle.IsShown(chest.diamondsBtn), PopupStyle.IsShown(chest.coinsBtn)));
        Tap(game, input, chest.diamondsBtn);
        var second = Shown<PopupCrownChestMarbleUnlocked>(game);
        game.FramesUntil(() => second.animationComplete, 200);
        Tap(game, input, second.continueBtn);
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 300);
        var paid = Inventory.CollectedMarbles.Last();
        Assert.NotSame(chestMarble, paid);
        // One of the 3 diamonds is spent, leaving 2. This reveal was left with its continue
        // button, so the ball in use is still the first chest's marble.
        Assert.Equal((owned + 2, 2, (byte)chestMarble.id), (Inventory.CollectedMarbles.Count, Inventory.diamonds, User.ReadBallPlayer()));
        Assert.True(MenuBottomBar.instance.newMarbleNotification.ActiveSelf);

        Tap(game, input, MenuBottomBar.instance.tabs[MenuBottomBar.TAB_MARBLES]);
        var names = SectionMarble.instance.texts.Select(t => t.Text).ToList();
        Assert.Contains(chestMarble.name, names);
        Assert.Contains(paid.name, names);
    }

    [Fact]
    public void Without_enough_crowns_the_chest_offers_itself_for_coins_and_the_plus_buttons_open_their_stores()
    {
        using var game = new GameFixture(boot: true);
        var input = Boot(game);
        var bar = MenuTopBar.instance;
        Objectives.SaveTotalCrowns(7);
        bar.Refresh();
        Assert.Equal(("7/20", false), (bar.crownChestAmount.Text, bar.claimCrownChestPanel.ActiveSelf));

        Tap(game, input, ChestEntry);
        var chest = Shown<PopupVictoryChest>(game);
        // The same popup serves both cases: short of crowns it offers coins and hides the clock,
        // while during the cool-down it offers diamonds and hides the coins.
        Assert.Equal((MenuTopBar.CHEST_NEEDS_CROWNS, true, false), (chest.description.Text, PopupStyle.IsShown(chest.coinsBtn), chest.time.GameObject.ActiveSelf));
        chest.dismiss();
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 200);

        // The store type is a run-time value here, so the generic helpers do not fit and the loop
        // compares the type of the current popup task instead.
        foreach (var (plus, store) in new (GameObject, Type)[] { (bar.plusDiamondsButton, typeof(PopupBuyDiamondsGems)), (bar.plusCoinsButton, typeof(PopupBuyCoins)), (bar.plusEnergyButton, typeof(PopupBuyEnergy)) })
        {
            Tap(game, input, plus.GetComponentInChildren<UIOptionButton>());
            game.FramesUntil(() => Popups.GetCurrentTask()?.Type == store && !Popups.Get(store).animating, 300);
            // Reflection finds dismiss by name, so it has to stay public and without parameters;
            // renaming it breaks this line at run time, not at compile time.
            store.GetMethod("dismiss")!.Invoke(Popups.Get(store), null);
            game.FramesUntil(() => !Popups.isThereAnyPopupShown, 300);
        }
    }

    [Fact]
    public void The_massive_page_richest_button_fills_the_world_leaderboard_from_the_local_server_and_a_massive_race_without_coins_opens_the_coin_store()
    {
        using var game = new GameFixture(boot: true);
        var input = Boot(game);
        var carousel = FrScrollerCarousel.instance;
        carousel.moveToIndex(FrScrollerCarousel.PAGE_MASSIVE);
        game.FramesUntil(() => carousel.getCurrentIndex() == FrScrollerCarousel.PAGE_MASSIVE, 300);
        game.Frames(60);
        var page = carousel.GameObject.FindInChildren("Page0");
        // the player's balance on the server ranks them
        bool uploaded = false;
        // The leaderboard ranks the balance held by the server, so the coins are uploaded first. A
        // failed reply leaves uploaded false and the board is not opened on it.
        Inventory.coins = 480;
        Rolvex.Online.ServerCall.UpdateProfile((ok, _) => uploaded = ok, Rolvex.Online.ServerCall.UploadProfileDataReason.AddCoins);
        game.FramesUntil(() => uploaded, 600);

        Tap(game, input, page.FindInChildren("Richest").GetComponentInChildren<UIOptionButton>());
        var board = Shown<PopupMassiveLeaderboard>(game);
        game.FramesUntil(() => !board.loading.GameObject.ActiveSelf && board.rows[0].GameObject.ActiveSelf, 600);
        Assert.Equal("", board.status.Text);
        Assert.NotEqual("loading...", board.rows[0].playerName.Text);
        // The local server knows a single player, hence row 1 and "1 of 1 players".
        Assert.Equal(("1", GameData.instance.playerProfile.uid), (board.rows[0].position.Text, board.rows[0].userID));
        Assert.Equal("your world position is 1 of 1 players", board.position.Text);
        board.dismiss();
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 200);

        // With no coins to pay for the race, Play must lead to the coin store and leave the menu
        // scene active.
        Inventory.coins = 0;
        Tap(game, input, page.FindInChildren("Play").GetComponentInChildren<UIOptionButton>());
        game.FramesUntil(() => Popups.GetCurrentTask()?.Type == typeof(PopupBuyCoins), 600);
        Assert.Equal(RolvexMenu.SCENE, SceneManager.ActiveScene.Name);
    }
}
