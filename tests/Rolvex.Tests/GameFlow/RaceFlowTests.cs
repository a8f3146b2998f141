/*
 * Scripts who wins each race and checks where the flow graph goes next, along with the progress,
 * energy and objectives saved on the way. A typical test opens a LevelFixture, ends races with
 * FinishRace, answers popups with Press and waits for a state or for the menu. AssertStatesInOrder
 * then reads the flow's log lines to confirm the route taken. The order of presses matters, since
 * each popup belongs to the state reached by the step before it.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Levels = global::Rolvex.Economy.Progression;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.scenes;
using Xunit;
using static Rolvex.scenes.MainGameFlow;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race scene's flow graph on scripted race outcomes, from the menu's level card to the menu again.</summary>
public class RaceFlowTests
{
    [Fact]
    public void SurvivedRaceLeadsThroughTheNextRacePopupToTheNextTrackWithOneMarbleLess()
    {
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE);
        Assert.Equal(6, LevelFixture.Race.balls_fallingdown.Count);
        // The profile's total is read first because the test checks the increase of one, not an
        // absolute count.
        int won = GameData.instance.playerProfile.races_won;
        f.FinishRace(playerFirst: true);
        var eliminated = LevelFixture.Race.lastBallEliminated;
        // offline: the computer marbles are named by their place in the marble array, the player by the nickname
        var marbles = LevelFixture.Race.balls;
        // The expected names count from 1 while the array counts from 0: the marble at index 0
        // must be "CPU 1". The lookup goes through meshID, so this also ties each marble's mesh to
        // its place in the array.
        Assert.Equal(Enumerable.Range(1, marbles.Length).Select(i => $"CPU {i}"), marbles.Select(b => global::Rolvex.Race.Names.CPUNames[b.meshID]));
        var board = LevelFixture.Race.finishLineManager;
        Assert.Same(board.rows[0], board.localPlayerRow);
        Assert.Equal("YOU!", board.rows[0].playerName.Text);
        // the elimination banner has gone with the board and the track's progress
        f.WaitState(WON_RACE);
        Assert.False(AssetsManager.instance.trackProgressPanel.GameObject.ActiveSelf);
        f.Press<PopupNextRace>("Next");
        f.WaitState(RACE);

        // RaceIndex counts from 0 and moves only on a win, while round counts the set-ups from 1.
        // Here both have advanced; after a retry only round does.
        Assert.Equal(1, Levels.RaceIndex);
        Assert.Equal(5, LevelFixture.Race.balls_fallingdown.Count);
        Assert.NotSame(LevelFixture.Race.selectedBall, eliminated);
        Assert.Equal(won + 1, GameData.instance.playerProfile.races_won);
        Assert.Equal(2, LevelFixture.Race.round);
        AssertStatesInOrder(f, RACE, RACE_OVER, RESULTS, WON_RACE, NEXT_TRACK, INIT_GAME, COUNT_DOWN, RACE);
    }

    /// <summary>
    /// Retrying costs one energy and replays race 0 with all six marbles. Round still becomes 2,
    /// because the track is set up again.
    /// </summary>
    [Fact]
    public void EliminatedPlayerRetriesTheSameRaceForOneEnergy()
    {
        using var f = new LevelFixture();
        f.FinishRace(playerFirst: false);
        f.WaitState(GAME_OVER);
        Assert.Same(LevelFixture.Race.selectedBall, f.Graph.Blackboard.Get<Rolvex.Race.Ball>(FlowVariables.BALL));
        // Read while the game over popup is waiting, so the difference below covers the revive
        // alone.
        int energy = Inventory.energy;
        f.Press<PopupGameOver>("ReviveEnergy");
        f.WaitState(RACE);

        Assert.Equal(energy - 1, Inventory.energy);
        Assert.Equal(0, Levels.RaceIndex);
        Assert.Equal(6, LevelFixture.Race.balls_fallingdown.Count);
        Assert.Equal(2, LevelFixture.Race.round);
        AssertStatesInOrder(f, RESULTS, GAME_OVER, NEXT_TRACK, INIT_GAME, COUNT_DOWN, RACE);
    }

    /// <summary>
    /// Wins race 0 and loses race 1, so the two stores can be told apart: giving up resets the
    /// current RaceIndex to 0, while the last played level and race stay saved as (1, 1). The saved
    /// progression also stays at level 1.
    /// </summary>
    [Fact]
    public void EliminatedPlayerGoesBackToTheMapThroughTheLevelCard()
    {
        using var f = new LevelFixture();
        f.FinishRace(playerFirst: true);
        f.Press<PopupNextRace>("Next");
        f.FinishRace(playerFirst: false);
        f.Press<PopupGameOver>("GiveUp");
        f.Press<PopupStartLevel>("BackToMap");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);

        Assert.True(ShowGameOverPopupAction.backToMap);
        Assert.Equal(0, Levels.RaceIndex);
        Assert.Equal((1, 1), (User.ReadLastPlayedLevel(), User.ReadLastPlayedRace()));
        Assert.Equal(1, User.ReadSavedProgressionLevel());
        AssertStatesInOrder(f, GAME_OVER, BACK_TO_MENU);
    }

    [Fact]
    public void WonLevelAdvancesTheProgressionSavesItsStarsAndReturnsToTheMenu()
    {
        using var f = new LevelFixture();
        var starts = new List<int>();
        // Five wins complete the level. The first four are each followed by the next-race popup;
        // the fifth leads to LEVEL_WON instead, so "Next" must not be pressed there.
        for (int race = 0; race < 5; race++)
        {
            starts.Add(LevelFixture.Race.balls_fallingdown.Count);
            f.FinishRace(playerFirst: true);
            if (race < 4) f.Press<PopupNextRace>("Next");
        }
        // One marble leaves per race, from six down to a final of two.
        Assert.Equal(new[] { 6, 5, 4, 3, 2 }, starts);
        f.WaitState(LEVEL_WON);
        f.Press<PopupStartLevel>("Next");
        f.Press<PopupWheelCoins>("Skip");
        f.Press<PopupWheelCoins>("Collect");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);

        // Compares the value in memory and the saved one together, so progress that was advanced
        // but not written would fail.
        Assert.Equal((2, 2), (Levels.LastUnlockedLevel, User.ReadSavedProgressionLevel()));
        // every race won: the level is complete (1) and two or more crowns were won (3)
        var stars = Objectives.ReadCompletedObjectives(1);
        Assert.Contains(1, stars);
        Assert.Contains(3, stars);
        Assert.True(User.ReadShowLevelTransition());
        AssertStatesInOrder(f, WON_RACE, LEVEL_WON, BACK_TO_MENU);
    }

    [Fact]
    public void WonLevelOnceLevelFourIsUnlockedOffersTheRatePromptAndReturnsToTheMenuAfterTheAnswer()
    {
        using var f = new LevelFixture(level: 4);
        // A running total that other tests may have raised, hence the comparison with shown + 1.
        int shown = SdkStandIns.RatePrompt.TimesShown;
        f.WinAllRaces();
        // The rate prompt has to be answered first; the level card and the coin wheel come after
        // it.
        f.Press<PopupRate>("Later");
        f.Press<PopupStartLevel>("Next");
        f.Press<PopupWheelCoins>("Skip");
        f.Press<PopupWheelCoins>("Collect");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);

        Assert.Equal(shown + 1, SdkStandIns.RatePrompt.TimesShown);
        Assert.Equal(5, User.ReadSavedProgressionLevel());
        // the next prompt waits for the next app start
        Assert.Equal(User.ReadStartupCounter() + 1, User.ReadNextRateAppCounter());
    }

    [Fact]
    public void TutorialWonToItsEndUnlocksLevelOneAndReturnsToTheMenu()
    {
        using var f = new LevelFixture(level: 0);
        Assert.Equal(Track.LevelType.TUTORIAL, LevelFixture.Race.current_level.type);
        // The tutorial goes from one race to the next without a popup to press, so the loop waits
        // for RACE itself. After the fifth win it waits for nothing, as the congratulations popup
        // comes next.
        for (int race = 0; race < 5; race++)
        {
            f.FinishRace(playerFirst: true);
            if (race < 4) f.WaitState(RACE);
        }
        f.Press<PopupCongratsTutorial>("Ok");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);

        Assert.Equal((1, 1), (Levels.LastUnlockedLevel, User.ReadSavedProgressionLevel()));
        Assert.Equal(5, GameData.instance.playerProfile.races_won);
        AssertStatesInOrder(f, RACE_OVER, RESULTS, WON_RACE, LEVEL_WON, BACK_TO_MENU);
    }

    /// <summary>
    /// A lost sync sends the flow straight to the menu with a popup giving the reason. The reason
    /// on the blackboard must be empty once the popup is up, which keeps it from being shown again.
    /// </summary>
    [Fact]
    public void DesynchronisedRaceReturnsToTheMenuSayingWhyOnce()
    {
        using var f = new LevelFixture();
        RolvexApp.instance.backToMenuDesynchronized();
        f.WaitState(BACK_TO_MENU);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericInfo>(), 120);
        Assert.Equal("Out of sync", Popups.Get<PopupGenericInfo>().titleField.Text);
        Assert.Equal("", f.Graph.Blackboard.Get<string>(FlowVariables.REASON));
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);
        Assert.Equal(0, Levels.RaceIndex);
    }

    [Fact]
    public void QuitMidRaceSavesTheObjectivesBeforeClearingTheLevel()
    {
        using var f = new LevelFixture();
        // Waits for a running race, so that quitting happens mid-race and the objective counts for
        // the current RaceIndex.
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        // a SPEED power-up used in this race completes objective 2 of level 1
        Objectives.UpdateTarget(TargetType.USE_POWER_IN_TRACK, Levels.RaceIndex, (long)PowerupType.SPEED);
        RolvexGame.instance.onBackToMainMenuButtonClick();
        // "No" is the answer that leaves the race in this dialog; the menu wait below depends on
        // it.
        f.Press<PopupQuit>("No");
        f.Game.FramesUntil(() => RolvexMenu.instance != null, 1200);

        // Both checks are needed: the saved list must hold objective 2, while the active
        // objectives no longer show any as completed. Clearing before saving would lose the first.
        Assert.Contains(2, Objectives.ReadCompletedObjectives(1));
        Assert.DoesNotContain(Objectives.GetActiveLevelObjectives(), o => o.IsCompleted);
        AssertStatesInOrder(f, RACE, BACK_TO_MENU);
    }

    /// <summary>
    /// Covers both refusals of setupNextLevel, told apart by their log line: first while the race
    /// runs, then in COUNT_DOWN, when the next track is set up but not started. Round 2 and the
    /// unchanged level type at the end show that the refused calls altered nothing.
    /// </summary>
    [Fact]
    public void SetUpIsRefusedBetweenSetUpAndStartAndWhileTheRaceRuns()
    {
        using var f = new LevelFixture();
        var game = RolvexGame.instance;
        Assert.False(game.setupNextLevel(Track.LevelType.ELIMINATION));
        Assert.Contains(f.Game.Lines, l => l.EndsWith("trying to setupNextLevel while race is running", StringComparison.Ordinal));
        f.FinishRace(playerFirst: true);
        f.Press<PopupNextRace>("Next");
        f.WaitState(COUNT_DOWN);
        Assert.False(game.setupNextLevel(Track.LevelType.ELIMINATION));
        Assert.Contains(f.Game.Lines, l => l.EndsWith("trying to setupNextLevel while level was already initialised", StringComparison.Ordinal));
        Assert.Equal(2, LevelFixture.Race.round);
        Assert.Equal(Track.LevelType.ELIMINATION, LevelFixture.Race.current_level.type);
    }

    /// <summary>The flow log holds these states one after another (other states of the graph may not come between).</summary>
    static void AssertStatesInOrder(LevelFixture f, params string[] states)
    {
        // Keeps only this flow's lines and cuts off the prefix, leaving bare state names in the
        // order they were logged.
        var logged = f.Game.Lines.Where(l => l.StartsWith($"Flow '{NAME}': ", StringComparison.Ordinal))
            .Select(l => l[($"Flow '{NAME}': ").Length..]).ToList();
        // Joining both lists with the same separator turns the check into a substring search. With
        // RACE > RACE_OVER > RESULTS logged, RACE_OVER, RESULTS passes, but RACE, RESULTS fails
        // because RACE_OVER lies between. States before or after the run do not matter.
        var joined = string.Join(" > ", logged);
        Assert.Contains(string.Join(" > ", states), joined);
    }
}
