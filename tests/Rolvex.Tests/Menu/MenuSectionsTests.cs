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

    static void Back(GameFixture game, ScriptedInputSource input)
    {
        input.HoldKey(Input.EscapeKey);
        game.Frames(1);
        input.ReleaseKey(Input.EscapeKey);
        game.Frames(3);
    }

    [Fact]
    public void EachBottomBarSectionOpensOnItsTabAndTheBackKeyReturnsToTheMap()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => RolvexMenu.instance != null && MenuBottomBar.instance != null, 1200);
        var input = new ScriptedInputSource();
        Input.Source = input;
        game.Frames(5);
        Popups.ClearAll();
        var bar = MenuBottomBar.instance;
        var marbles = SectionMarble.instance;
        var road = StarRoadSection.instance;

        Tap(game, input, bar.tabs[MenuBottomBar.TAB_MARBLES]);
        Assert.Equal((MenuBottomBar.BottomBarOptions.MARBLES, true), (bar.option, marbles.GameObject.ActiveInHierarchy));
        Assert.Equal(Rolvex.Economy.Inventory.CollectedMarbles[0].name, marbles.texts[0].Text);
        Back(game, input);
        Assert.Equal((MenuBottomBar.BottomBarOptions.MAP, false), (bar.option, marbles.GameObject.ActiveInHierarchy));
        Assert.False(Popups.isThereAnyPopupShown);

        var powers = SectionPowerups.instance;
        Tap(game, input, bar.tabs[MenuBottomBar.TAB_POWERS]);
        Assert.Equal((MenuBottomBar.BottomBarOptions.POWERS, true), (bar.option, powers.GameObject.ActiveInHierarchy));
        Back(game, input);
        Assert.Equal((MenuBottomBar.BottomBarOptions.MAP, false), (bar.option, powers.GameObject.ActiveInHierarchy));
        Assert.False(Popups.isThereAnyPopupShown);

        Tap(game, input, MenuTopBar.instance.starRoadAmount.Transform.Parent.GameObject.GetComponent<RectTransform>());
        Assert.True(road.IsVisible());
        Back(game, input);
        Assert.False(road.IsVisible());
        Assert.False(Popups.isThereAnyPopupShown);

        Tap(game, input, bar.tabs[MenuBottomBar.TAB_SHOP]);
        var store = Popups.Get<PopupBuyDiamondsGems>();
        game.FramesUntil(() => store.IsVisible() && !store.animating, 120);
        Assert.Equal(MenuBottomBar.BottomBarOptions.MAP, bar.option);

        Back(game, input);
        game.FramesUntil(() => !store.IsVisible(), 120);
        Assert.False(Popups.IsPopupTypeShown<PopupBuyDiamondsGems>());
        Assert.Equal(MenuBottomBar.BottomBarOptions.MAP, bar.option);
    }
}
