/*
 * Walks through the booted menu by tapping its bars and checks which section or popup is up after
 * each tap. Both tests take their scripted input from MenuUnderScriptedInput, open something with
 * Tap, leave it through Close or the map tab, and then check that no popup is left behind.
 * Sections are switched by the bottom bar's option, while popups lie over the menu and need frames
 * to finish their animation, so popup steps wait where section steps read the result directly. The
 * steps of a test share one menu and have to return to the map before the next one starts.
 */
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The booted menu driven through the input layer: the pointer on the bars' buttons and the back key.</summary>
public class MenuSectionsTests
{
    static void Tap(GameFixture game, ScriptedInputSource input, Component element) => game.Tap(input, GameFixture.Centre(element), 12);

    /// <summary>Taps the "Close" button shown under an object.</summary>
    static void Close(GameFixture game, ScriptedInputSource input, Component under)
    {
        // The button sits on a child of the object named "Close", so the parent's name is
        // compared. First throws when no active one is found, which ends the test at the cause.
        var close = under.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == "Close");
        // The wait comes before Tap because Tap reads the button's position, which may still be
        // changing while its owner opens.
        game.Frames(30);
        Tap(game, input, close);
        game.Frames(3);
    }

    [Fact]
    public void EachBottomBarSectionOpensOnItsTabAndTheMapTabOrCloseButtonReturnsToTheMap()
    {
        using var game = new GameFixture(boot: true);
        var input = game.MenuUnderScriptedInput();
        var bar = MenuBottomBar.instance;
        var marbles = SectionMarble.instance;
        var road = StarRoadSection.instance;

        Tap(game, input, bar.tabs[MenuBottomBar.TAB_MARBLES]);
        Assert.Equal((MenuBottomBar.BottomBarOptions.MARBLES, true), (bar.option, marbles.GameObject.ActiveInHierarchy));
        // The section lists marbles in the order they are held, so the first text is the first one
        // owned.
        Assert.Equal(Rolvex.Economy.Inventory.CollectedMarbles[0].name, marbles.texts[0].Text);
        Tap(game, input, bar.tabs[MenuBottomBar.TAB_MAP]);
        Assert.Equal((MenuBottomBar.BottomBarOptions.MAP, false), (bar.option, marbles.GameObject.ActiveInHierarchy));
        Assert.False(Popups.isThereAnyPopupShown);

        var powers = SectionPowerups.instance;
        Tap(game, input, bar.tabs[MenuBottomBar.TAB_POWERS]);
        Assert.Equal((MenuBottomBar.BottomBarOptions.POWERS, true), (bar.option, powers.GameObject.ActiveInHierarchy));
        Tap(game, input, bar.tabs[MenuBottomBar.TAB_MAP]);
        Assert.Equal((MenuBottomBar.BottomBarOptions.MAP, false), (bar.option, powers.GameObject.ActiveInHierarchy));
        Assert.False(Popups.isThereAnyPopupShown);

        // The star road opens from the top bar entry around its amount. It is a section with its
        // own visibility and not a popup, so both are checked after closing.
        Tap(game, input, MenuTopBar.instance.starRoadAmount.Transform.Parent.GameObject.GetComponent<RectTransform>());
        Assert.True(road.IsVisible());
        Close(game, input, road);
        Assert.False(road.IsVisible());
        Assert.False(Popups.isThereAnyPopupShown);

        Tap(game, input, bar.tabs[MenuBottomBar.TAB_SHOP]);
        var store = Popups.Get<PopupBuyDiamondsGems>();
        game.FramesUntil(() => store.IsVisible() && !store.animating, 120);
        // Unlike the marbles and powers tabs, the shop tab opens a popup and leaves the bar's
        // option on MAP, so closing the store needs no tab change.
        Assert.Equal(MenuBottomBar.BottomBarOptions.MAP, bar.option);

        Close(game, input, store);
        game.FramesUntil(() => !store.IsVisible(), 120);
        Assert.False(Popups.IsPopupTypeShown<PopupBuyDiamondsGems>());
        Assert.Equal(MenuBottomBar.BottomBarOptions.MAP, bar.option);
    }

    [Fact]
    public void The_entries_open_the_profile_the_settings_and_the_debug_popup_their_close_buttons_close_each_and_the_settings_button_leaves_with_the_top_bar()
    {
        using var game = new GameFixture(boot: true);
        var input = game.MenuUnderScriptedInput();
        var settings = Rolvex.Core.AssetsManager.instance.settingsBtn;
        // The name belongs to the entry's object in the top bar; its button is looked up beneath
        // it.
        UIOptionButton Entry(string name) => MenuTopBar.instance.GameObject.FindInChildren(name).GetComponentInChildren<UIOptionButton>();

        Tap(game, input, Entry("Profile"));
        var profile = Popups.Get<PopupProfile>();
        game.FramesUntil(() => profile.IsVisible() && !profile.animating, 120);
        Close(game, input, profile);
        game.FramesUntil(() => !profile.IsVisible(), 120);

        Tap(game, input, settings);
        var dialog = Popups.Get<PopupSettings>();
        game.FramesUntil(() => dialog.IsVisible() && !dialog.animating, 120);
        // The settings button hides while its own popup is open and comes back once that has
        // closed.
        Assert.False(PopupStyle.IsShown(settings));
        Close(game, input, dialog);
        game.FramesUntil(() => !dialog.IsVisible(), 120);
        Assert.True(PopupStyle.IsShown(settings));

        Tap(game, input, Entry("Debug"));
        var debug = Popups.Get<PopupDebug>();
        Assert.True(debug.IsVisible());
        Close(game, input, debug);
        game.FramesUntil(() => !debug.IsVisible(), 120);
        game.Frames(20);
        Assert.False(Popups.isThereAnyPopupShown);

        // Entering a section hides the settings button too, without any popup involved, and the
        // map tab restores it.
        Tap(game, input, MenuBottomBar.instance.tabs[MenuBottomBar.TAB_MARBLES]);
        Assert.False(PopupStyle.IsShown(settings));
        Tap(game, input, MenuBottomBar.instance.tabs[MenuBottomBar.TAB_MAP]);
        Assert.True(PopupStyle.IsShown(settings));
    }
}
