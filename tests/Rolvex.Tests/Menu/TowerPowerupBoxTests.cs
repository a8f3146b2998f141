using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;
using Levels = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Menu;

public class TowerPowerupBoxTests
{
    static RaceState Race => RaceState.instance;

    /// <summary>
    /// Level 2 just beaten: the menu lets the player's marble out of station 2; on its way down to station 3 it rolls
    /// into the tower's first power-up box, which holds it, reveals the episode's first power-up and explains it,
    /// and lets it roll on to station 3 once the explanation is closed.
    /// </summary>
    [Fact]
    public void The_marble_rolling_down_to_the_next_station_is_held_by_the_box_shown_the_power_up_and_let_go()
    {
        using var game = new GameFixture(boot: true, server: "none");
        game.FramesUntil(() => RolvexMenu.instance != null);
        Levels.LastUnlockedLevel = 3;
        User.SaveCurrentProgressionLevel(3);
        User.SaveShowLevelTransition(true);
        RolvexMenu.ShowCarousel = false;
        var first = RolvexMenu.instance;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first && Race?.current_level != null, 1200);

        var boxes = Race.current_level.GameObject.GetComponentsInChildren<MenuPowerupBox>(true);
        Assert.True(boxes.Count >= 2, "the first tower has two power-up boxes");
        var box = boxes.First(b => b.id == 0);
        Assert.True(box.looping, "the box between the beaten and the current station cycles its screens");
        Assert.Equal(-1, box.shownScreen);

        var marble = Race.selectedBall;
        game.FramesUntil(() => box.ball == marble, 1200);
        Assert.False(marble.visible);
        game.FramesUntil(() => box.powerup != PowerupType.INVALID, 60);
        Assert.Equal((PowerupType.DECOY, MenuPowerupBox.GREEN), (box.powerup, box.shownScreen));

        // held for two seconds, then the power-up's explanation; the marble waits for it to close
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupPowerupInfo>() && !Popups.Get<PopupPowerupInfo>().animating, 200);
        game.Frames(120);
        Assert.Equal(marble, box.ball);
        Popups.Get<PopupPowerupInfo>().GameObject.GetComponentsInChildren<UIOptionButton>()
            .First(b => b.Transform.Parent.GameObject.Name == "Equip").ExecuteClick();
        game.FramesUntil(() => box.ball == null, 120);
        Assert.True(marble.visible);

        game.FramesUntil(() => marble.insideMenuStation?.number == 3, 1200);
        game.FramesUntil(() => !Popups.isThereAnyPopupShown, 120);
        game.Frames(30);

        // the revealed box, pressed and released on its screen through the input layer, explains its power-up again
        var input = new ScriptedInputSource();
        Input.Source = input;
        var at = Camera.Main.WorldToScreenPoint(box.touchHitBox.Position);
        input.PointerPosition = new System.Numerics.Vector2(at.X, at.Y);
        game.Frames(2);
        input.PointerDown = true;
        game.Frames(3);
        Assert.True(box.buttonPushed);
        Assert.Equal(MenuPowerupBox.DOWN, box.playButton.LocalPosition.X, 3);
        input.PointerDown = false;
        // the press itself holds the touch for a moment, as a game button's does
        game.Frames(20);
        Assert.Equal(MenuPowerupBox.UP, box.playButton.LocalPosition.X, 3);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupPowerupInfo>(), 60);
    }
}
