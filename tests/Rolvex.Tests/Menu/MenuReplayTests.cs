using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.scenes;
using Rolvex.Tests.GameFlow;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>A level replayed from its station, won, and the way back to the tower through the level's end popups.</summary>
public class MenuReplayTests
{
    /// <summary>
    /// Back on the tower the replayed station shows its stars and keeps the marble: it does not roll on (from level 2
    /// it would roll through the power-up box before station 3 and open its popup), and both bars come back.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void A_replayed_level_won_ends_on_the_tower_with_the_marble_in_its_station_and_both_bars_back(int level, int lastUnlocked)
    {
        using var fixture = new LevelFixture(level: level, lastUnlocked: lastUnlocked);
        var input = new ScriptedInputSource();
        Input.Source = input;
        var game = fixture.Game;
        fixture.WinAllRaces();
        fixture.Tap<PopupStartLevel>(input, "Next");
        fixture.Tap<PopupWheelCoins>(input, "Collect");
        game.FramesUntil(() => RolvexMenu.instance != null && RaceState.instance?.current_level?.type == Track.LevelType.MENU, 1200);
        int back = game.IndexOf("Flow 'MainGame': BackToMenu");
        var station = RaceState.instance.current_level.GameObject.GetComponentsInChildren<MenuStation>(true).First(s => s.number == level);
        bool barsHidden = false;
        game.FramesUntil(() =>
        {
            barsHidden |= !MenuTopBar.instance.visible;
            return station.IsAnimating;
        }, 600);
        game.FramesUntil(() =>
        {
            barsHidden |= !MenuTopBar.instance.visible;
            return !station.IsAnimating;
        }, 600);
        Assert.True(barsHidden);
        Assert.Equal(Objectives.ReadCompletedObjectives(station.number).Count, station.starsON.Count(s => s.ActiveSelf));
        // well past any roll to the next station and its box's hold
        game.Frames(300);

        var marble = RaceState.instance.selectedBall;
        Assert.Same(station, marble.insideMenuStation);
        Assert.Equal(-1, game.IndexOf("Ball released from MenuStation", back));
        Assert.False(Popups.isThereAnyPopupShown, Popups.GetCurrentTask()?.Type.Name);
        Assert.True(MenuTopBar.instance.visible && MenuBottomBar.instance.GameObject.ActiveSelf);
        Assert.True(MenuTopBar.instance.AllowClick);
        Assert.True(PopupStyle.IsShown(MenuBottomBar.instance.tabs[MenuBottomBar.TAB_MAP]));
    }

    [Fact]
    public void The_first_level_of_a_later_episode_won_then_replayed_from_its_card_leads_the_marble_to_the_next_station()
    {
        // the replay starts before the menu shows the unlock, so the unlock is still due when the replay is won
        using var level = new LevelFixture(level: 11);
        level.WinAllRaces();
        level.Press<PopupRate>("Later");
        level.Press<PopupStartLevel>("Replay");
        level.Press<PopupWheelCoins>("Skip");
        level.Press<PopupWheelCoins>("Collect");
        level.WaitState(MainGameFlow.RACE);
        level.WinAllRaces();
        level.Press<PopupStartLevel>("Next");
        level.Press<PopupWheelCoins>("Skip");
        level.Press<PopupWheelCoins>("Collect");
        level.Game.FramesUntil(() => RolvexMenu.instance != null && RaceState.instance?.current_level?.type == Track.LevelType.MENU, 1200);
        int back = level.Game.IndexOf("Flow 'MainGame': BackToMenu");
        Assert.True(back >= 0 && level.Game.IndexOf("Ball capture by MenuStation 11", back) > back);
        // on its way to station 12 the marble opens the tower's power-up box, whose info popup holds it until "OK"
        level.Press<PopupPowerupInfo>("Equip");
        level.Game.FramesUntil(() => RaceState.instance.selectedBall.insideMenuStation?.number == 12, 1800);
        RaceState.instance.selectedBall.insideMenuStation.playLevel();
        level.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupStartLevel>() && Popups.Get<PopupStartLevel>().level == 12, 600);
    }
}

public class StationUnlockTests
{
    [Fact]
    public void The_unlock_turns_the_track_to_the_new_station_white_and_back_then_lets_the_marble_out()
    {
        using var game = new Rolvex.Tests.Startup.GameFixture(boot: true, server: "none");
        game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        Rolvex.Economy.Progression.LastUnlockedLevel = 2;
        User.SaveCurrentProgressionLevel(2);
        User.SaveShowLevelTransition(true);
        RolvexMenu.ShowCarousel = false;
        var first = RolvexMenu.instance;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        game.FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first && RaceState.instance?.current_level != null, 1200);
        var station = RaceState.instance.selectedBall.insideMenuStation;
        Assert.Equal(1, station.number);
        var track = RaceState.instance.current_level;
        float toBeUnlocked = 0f, transition = 0f;
        game.FramesUntil(() =>
        {
            toBeUnlocked = MathF.Max(toBeUnlocked, station.tobeUnlockedMaterial.GetFloat(MenuStation.WHITE_TRANX));
            transition = MathF.Max(transition, station.unlockedTransitionMaterial.GetFloat(MenuStation.WHITE_TRANX));
            return game.IndexOf("Ball released from MenuStation 1") >= 0;
        }, 600);
        Assert.True(toBeUnlocked > 0.99f && transition > 0.99f, $"{toBeUnlocked} {transition}");
        Assert.Equal((0f, 0f), (station.tobeUnlockedMaterial.GetFloat(MenuStation.WHITE_TRANX), station.unlockedTransitionMaterial.GetFloat(MenuStation.WHITE_TRANX)));
        var combined = track.Transform.Find(Track.CombinedInstanceName("_TO_BE_UNLOCKED")).GameObject.GetComponent<Rolvex.Engine.MeshRenderer>();
        // the to-be-unlocked part of the track takes the tower's look with the rest
        Assert.Same(station.unlockedTransitionMaterial, combined.SharedMaterial);
    }
}
