using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Levels = global::Rolvex.Economy.Progression;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Xunit;
using static Rolvex.scenes.MainGameFlow;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// A new player's first session: the tutorial from the carousel's tower card, its congratulation, the menu's station
/// of level 1 with its level card, and level 1 raced to its end; popups are tapped through the input layer.
/// </summary>
public class NewPlayerPathTests
{
    [Fact]
    public void TutorialLostInItsLastRaceIsRetriedThenCongratulatedAndLevelOneStartsFromItsCardWithTheFullHud()
    {
        using var f = new LevelFixture(level: 0);
        var input = new ScriptedInputSource();
        Input.Source = input;
        for (int race = 0; race < 4; race++)
        {
            f.FinishRace(playerFirst: true);
            f.WaitState(RACE);
        }

        // the fifth race: the player's marble comes in last and is out
        int won = f.Game.Lines.Count(l => l.Contains("type:won_race", StringComparison.Ordinal));
        f.FinishRace(playerFirst: false);
        f.WaitState(RESULTS);
        // the winner, the player out and the four marbles out in earlier races
        AssertBoardNamesEachMarbleOnce(6);
        f.WaitState(GAME_OVER);
        Assert.Equal(won, f.Game.Lines.Count(l => l.Contains("type:won_race", StringComparison.Ordinal)));
        Assert.Equal((0, 4), (Levels.ActiveLevel, Levels.RaceIndex));

        // a retry races a computer marble new to the level, which wins again
        f.Tap<PopupGameOver>(input, "ReviveEnergy");
        f.WaitState(RACE);
        Assert.Equal((Track.LevelType.TUTORIAL, 4), (LevelFixture.Race.current_level.type, Levels.RaceIndex));
        f.FinishRace(playerFirst: false);
        f.WaitState(RESULTS);
        AssertBoardNamesEachMarbleOnce(6);
        f.Tap<PopupGameOver>(input, "ReviveEnergy");
        f.WaitState(RACE);
        f.FinishRace(playerFirst: true);
        f.Tap<PopupCongratsTutorial>(input, "Ok");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        Assert.Contains(SdkStandIns.Analytics.Events, e => e.Name == "tutorial_begin");
        var completed = Assert.Single(SdkStandIns.SocialNetwork.AppEvents, e => e.Name == "fb_mobile_tutorial_completion");
        Assert.Equal(("Tutorial complete", "PopupCongratsTutorial"), (completed.Values["fb_description"], completed.Values["fb_content_id"]));
        Assert.Equal((1, 1), (Levels.LastUnlockedLevel, User.ReadSavedProgressionLevel()));

        // the marble rolls to the station of level 1, whose card opens by itself
        f.Tap<PopupStartLevel>(input, "Play", 3000);
        f.WaitState(RACE);
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning && !Popups.isThereAnyPopupShown, 600);
        Assert.Equal((Track.LevelType.ELIMINATION, 1, 0), (LevelFixture.Race.current_level.type, Levels.ActiveLevel, Levels.RaceIndex));
        var assets = AssetsManager.instance;
        Assert.All(assets.powerupButtons, b => Assert.True(b.visible));
        Assert.True(assets.backToMainMenuBtn.GameObject.ActiveInHierarchy);
        Assert.True(SceneManager.FindFirst<RaceHud>().restart.GameObject.ActiveInHierarchy);

        Assert.Contains(SdkStandIns.SocialNetwork.AppEvents, e => e.Name == global::Rolvex.Online.FacebookManager.START_LEVEL_EVENT && (string)e.Values["fb_level"] == "1|0");
        f.WinAllRaces();
        f.WaitState(LEVEL_WON);
        Assert.Contains(SdkStandIns.SocialNetwork.AppEvents, e => e.Name == "fb_mobile_level_achieved" && (string)e.Values["fb_level"] == "1|4");
        // every race won: the level is complete (1) and two or more crowns were won (3), as on a replay
        var stars = Objectives.ReadCompletedObjectives(1);
        Assert.Contains(1, stars);
        Assert.Contains(3, stars);
        Assert.Equal($"Total stars = {stars.Count}", f.Game.Lines.Last(l => l.StartsWith("Total stars = ", StringComparison.Ordinal)));
    }

    [Fact]
    public void GivingUpALostTutorialRaceLeavesForTheMenuWithTheTutorialStillToPlay()
    {
        using var f = new LevelFixture(level: 0);
        f.FinishRace(playerFirst: true);
        f.WaitState(RACE);
        f.FinishRace(playerFirst: false);
        f.Press<PopupGameOver>("GiveUp");
        // the tutorial's own end card, handed the race given up, the tutorial's second, which back-to-map keeps
        f.Press<PopupStartLevel>("BackToMap");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        Assert.Equal((0, 0, 0), (Levels.LastUnlockedLevel, Levels.RaceIndex, User.ReadSavedProgressionLevel()));
        Assert.Equal(1, User.ReadLastPlayedRace());
    }

    [Fact]
    public void TheTutorialRacedToItsEndShowsEachPowerupCardInItsOwnRace()
    {
        using var f = new LevelFixture(level: 0);
        var cards = new List<(int race, string card)>();
        f.Game.FramesUntil(() =>
        {
            var task = Popups.GetCurrentTask();
            var popup = task != null ? Popups.Get(task.Type) : null;
            if (popup == null || !popup.IsVisible() || popup.animating) return false;
            switch (popup)
            {
                case PopupTutorialBase card:
                    cards.Add((Levels.RaceIndex, card.GetType().Name));
                    card.tapButton.ExecuteClick();
                    break;
                case PopupGameOver:
                    f.Press<PopupGameOver>("ReviveEnergy");
                    break;
            }
            return popup is PopupCongratsTutorial;
        }, 60 * 60 * 20);
        Assert.Equal(new[] { (0, "PopupTutorialSpeed"), (1, "PopupTutorialJump"), (2, "PopupTutorialShrink"), (3, "PopupTutorialGhost"), (4, "PopupTutorialBrake") },
            cards.Distinct());
        Assert.DoesNotContain(cards, c => c.card == "PopupTutorialGhost" && c.race == 4);
    }

    [Fact]
    public void ComputerMarblesAreNumberedInArrayOrderAndMarblesNewToTheLevelTakeFreeNumbers()
    {
        Names.Reset();
        RolvexGame.NameComputerMarbles(new byte[] { 7, 0, 12, 30 }, firstRace: true);
        Assert.Equal(new[] { "CPU 1", "CPU 2", "CPU 3", "CPU 4" }, new byte[] { 7, 0, 12, 30 }.Select(id => Names.CPUNames[id]));
        // a retry after marbles 12 and 30 went out races marble 44, new to the level, first in the array
        RolvexGame.NameComputerMarbles(new byte[] { 44, 0, 7 }, firstRace: false);
        Assert.Equal(new[] { "CPU 5", "CPU 2", "CPU 1" }, new byte[] { 44, 0, 7 }.Select(id => Names.CPUNames[id]));
        Assert.Equal(("CPU 3", "CPU 4"), (Names.CPUNames[12], Names.CPUNames[30]));
        // the first race of the next level numbers its marbles afresh
        RolvexGame.NameComputerMarbles(new byte[] { 44, 9 }, firstRace: true);
        Assert.Equal(2, Names.CPUNames.Count);
        Assert.Equal(("CPU 1", "CPU 2"), (Names.CPUNames[44], Names.CPUNames[9]));
        Names.Reset();
    }

    /// <summary>The board lists the player under the nickname and every computer marble under a name of its own.</summary>
    static void AssertBoardNamesEachMarbleOnce(int rows)
    {
        var names = LevelFixture.Race.finishLineManager.rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.playerName.Text).ToList();
        Assert.Equal(rows, names.Count);
        Assert.Contains(User.ReadPlayerNickname(), names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
