/*
 * Plays the menu from end to end in a booted game, through scripted taps and keys, from the level
 * card to the marble selector and on into the race, with the back key and closing the game as side
 * paths. TowerAt brings the menu to a known station, and the tests then alternate between waiting
 * with FramesUntil and acting with Tap or PressBack. Waiting on Settled before a tap matters,
 * because a popup that is still animating is not yet at rest under the pointer. RaceState, Popups
 * and RolvexMenu.instance are static state shared by the game and the test.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Levels = Rolvex.Economy.Progression;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The level card's play on the menu: the marble rolls through the level-number station into the marble selector.</summary>
public class MarbleSelectorLaneTests
{
    static RaceState Race => RaceState.instance;

    /// <summary>The booted menu on the tower with the marble resting in the station of <paramref name="level"/>, under scripted input.</summary>
    static ScriptedInputSource TowerAt(GameFixture game, int level)
    {
        game.FramesUntil(() => RolvexMenu.instance != null);
        // The progress is written before the scene is loaded again, so that the new menu puts the
        // marble in the station of this level.
        Levels.LastUnlockedLevel = level;
        Levels.ActiveLevel = level;
        User.SaveCurrentProgressionLevel(level);
        RolvexGame.SetDefaultLoadout();
        // Kept so that the wait below can tell the reloaded menu from this one, which is still the
        // instance until the load is done.
        var first = RolvexMenu.instance;
        // With the carousel off, the reloaded menu opens on the tower.
        RolvexMenu.ShowCarousel = false;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first && Race?.selectedBall?.insideMenuStation?.number == level, 1200);
        return game.MenuUnderScriptedInput();
    }

    /// <summary>
    /// The name looked for is that of the button's parent, not of the button. Inactive buttons are
    /// skipped, and First throws if none is left, which fails the test at the tap.
    /// </summary>
    static UIOptionButton Button<T>(string name) where T : BasePopup =>
        Popups.Get<T>().GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == name);

    static bool Settled<T>() where T : BasePopup => Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible() && !Popups.Get<T>().animating;

    [Fact]
    public void The_level_cards_play_rolls_the_marble_through_the_level_number_station_into_the_selector_whose_wheel_picks_the_players_marble()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var input = TowerAt(game, 3);
        // The player's marble at the start; the wheel must first offer this one, and the later
        // pick must differ from it.
        byte before = User.ReadBallPlayer();
        var marble = Race.selectedBall;
        Race.selectedBall.insideMenuStation.playLevel();
        game.FramesUntil(Settled<PopupStartLevel>, 600);
        game.Tap(input, GameFixture.Centre(Button<PopupStartLevel>("Play")), 2);

        // behind the curtain the marble falls into the level-number station, which shows the level
        game.FramesUntil(() => game.IndexOf("Ball goes in the Shuffler16 station") >= 0, 600);
        var floor = MenuModeFloor.instance;
        Assert.True(floor.IsShown);
        // The tower is switched off while the floor with the stations is shown.
        Assert.False(Race.current_level.GameObject.ActiveSelf);
        Assert.All(floor.levelNumber.boxes, b => Assert.True(b.GameObject.ActiveInHierarchy));
        Assert.All(floor.levelNumber.boxes, b => Assert.Equal(3, b._number));

        // released after the close-up, it rolls on into the selector, whose door opens on the wheel
        var selector = floor.selector;
        // The same marble object has to arrive, not a copy; on a timeout the message gives its
        // position, which shows where it got stuck.
        game.FramesUntil(() => selector.ball == marble, 900, () => $"marble at {marble.getRigibody().Position}");
        Assert.False(marble.visible);
        game.FramesUntil(Settled<PopupChooseMarble>, 300);
        var wheel = selector.scroller;
        Assert.Same(wheel, AssetsManager.instance.ballsScrollerSelection);
        // The wheel opens with the player's own marble on item 2, so item 3 is its neighbour and
        // can be tapped.
        Assert.Equal(2, wheel.getCurrentIndex());
        Assert.Equal(before, (byte)wheel.getBallID());
        game.Frames(30);

        // a tap on the icon beside the middle one turns the wheel to it; a tap on it again plays it
        var icon = wheel.ballsObjs[3];
        byte chosen = (byte)icon.GameObject.GetComponent<UIBall>().getUVPosition();
        Assert.NotEqual(before, chosen);
        // The 90 frames give the wheel time to turn, so the icon has reached the middle when it is
        // tapped again.
        game.Tap(input, GameFixture.Centre(icon.GameObject.GetComponent<UIBall>()), 90);
        Assert.Equal(3, wheel.getCurrentIndex());
        Assert.Equal(chosen, (byte)wheel.getBallID());
        // The icon's centre is worked out anew, as the turn has moved it since the first tap.
        game.Tap(input, GameFixture.Centre(icon.GameObject.GetComponent<UIBall>()), 2);

        Assert.Equal(chosen, User.ReadBallPlayer());
        game.FramesUntil(() => RolvexGame.instance != null && Race?.selectedBall != null, 1800);
        Assert.Equal(3, Levels.ActiveLevel);
        Assert.Equal(chosen, Race.selectedBall.meshID);
    }

    /// <summary>
    /// Holds the key for three frames before letting go, so that frames see it down; the release is
    /// taken over by whichever frame the caller runs next.
    /// </summary>
    static void PressBack(GameFixture game, ScriptedInputSource input)
    {
        input.HoldKey(Input.EscapeKey);
        game.Frames(3);
        input.ReleaseKey(Input.EscapeKey);
    }

    [Fact]
    public void The_back_key_while_the_marble_runs_to_the_selector_asks_back_to_menu_and_ok_reloads_the_menu_on_the_tower()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var input = TowerAt(game, 2);
        Race.selectedBall.insideMenuStation.playLevel();
        game.FramesUntil(Settled<PopupStartLevel>, 600);
        game.Tap(input, GameFixture.Centre(Button<PopupStartLevel>("Play")), 2);
        // The log line marks the moment when the marble is on its way but the selector has not yet
        // taken it, which is when the back key must ask its question.
        game.FramesUntil(() => game.IndexOf("towards the marble selector") >= 0, 900);
        var menu = RolvexMenu.instance;

        PressBack(game, input);
        game.FramesUntil(Settled<PopupGenericConfirm>, 300);
        Assert.Equal("BACK TO MENU", Popups.Get<PopupGenericConfirm>().titleField.Text);
        game.Tap(input, GameFixture.Centre(Button<PopupGenericConfirm>("Yes")), 2);

        // A new menu instance with the marble in station 2 proves a reload, where the station
        // alone could belong to the old menu.
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != menu && Race?.selectedBall?.insideMenuStation?.number == 2, 1800);
        Assert.False(RolvexMenu.ShowCarousel);
        Assert.True(Race.current_level.GameObject.ActiveSelf);
        game.FramesUntil(() => RolvexMenu.instance.state_machine.Graph.CurrentStateName == scenes.MenuFlow.MAP, 300);
    }

    [Fact]
    public void Closing_the_game_from_the_menu_hides_its_screen_layer_and_loads_the_closing_scene()
    {
        using var game = new GameFixture(boot: true, server: "none");
        var input = game.MenuUnderScriptedInput();
        var canvas = AssetsManager.instance.canvas;
        Assert.True(canvas.GameObject.ActiveSelf);
        PressBack(game, input);
        game.FramesUntil(Settled<PopupGenericConfirm>, 300);
        Assert.Equal("CLOSE APP", Popups.Get<PopupGenericConfirm>().titleField.Text);
        game.Tap(input, GameFixture.Centre(Button<PopupGenericConfirm>("Yes")), 1);
        // Waiting for either event stops at the first one, so the assertion below fails if the
        // closing scene came up while the canvas was still active.
        game.FramesUntil(() => !canvas.GameObject.ActiveSelf || SceneManager.ActiveScene?.Name == ClosingGame.SCENE, 300);
        Assert.False(canvas.GameObject.ActiveSelf);
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == ClosingGame.SCENE, 600);
    }
}
