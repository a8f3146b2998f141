/*
 * Drives the booted game through `LevelFixture` or a bare `GameFixture` and checks what the race
 * controller and the app do around a race: the loadout report, the return from the background, the
 * debug track and the restart. Each test brings the game to a known flow state, triggers one step
 * through the game's own entry points, and reads the result from shared singletons, the tracking
 * queue or the logged lines. Because the flow graph passes through the same states for every race,
 * the tests wait for the count-down before the race state to be sure that a new race began.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>Steps of the race-scene controller and the app around a level, in the booted game.</summary>
public class ControllerStepsTests
{
    /// <summary>The four slots (kind numbers, −1 empty) and the "loadout" line: by unlock level, highest first.</summary>
    public static TheoryData<int[], string> Loadouts => new()
    {
        // empty 37, BOMB 22, GHOST 16, SPEED 0
        { new[] { (int)PowerupType.SPEED, -1, (int)PowerupType.BOMB, (int)PowerupType.GHOST }, "X|16|4|1" },
        { new[] { -1, -1, -1, -1 }, "X|X|X|X" },
    };

    /// <summary>
    /// In the first row the unlock levels 37, 22, 16 and 0 order the slots as empty, BOMB, GHOST,
    /// SPEED. The printed 16 is therefore BOMB's number and not GHOST's unlock level, which happens
    /// to be 16 too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loadouts))]
    public void TheLoadoutLineSortsTheSlotsByUnlockLevelHighestFirst(int[] slots, string expected) =>
        Assert.Equal(expected, RolvexGame.LoadoutTelemetryText(slots));

    [Fact]
    public void EveryNewRaceReportsItsLoadoutBeforeTheRace()
    {
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE);
        var queued = Tracking.instance.Queue.Select(r => r.type).ToList();
        int loadout = queued.IndexOf("loadout");
        // `IndexOf` gives −1 for a missing entry, which would pass the order check on its own, so
        // the presence of "loadout" is tested first. The queue's types are the failure message.
        Assert.True(loadout >= 0 && loadout < queued.IndexOf("new_race"), string.Join(",", queued));
        var line = Tracking.instance.Queue[loadout];
        int bank = User.ReadPowerupsBank();
        // The expected text is rebuilt from the saved bank with the same formatter, so this checks
        // which slots are reported; the sorting itself is covered by the theory above.
        Assert.Equal(RolvexGame.LoadoutTelemetryText(Enumerable.Range(0, 4).Select(s => User.ReadPowerupEquipped(bank, s))), line.extra);
        Assert.Equal(("1", "0", "ELIM"), (line.v1, line.v2, line.levelType));
    }

    [Fact]
    public void BackFromTheBackgroundWithTheObjectivesOpenTheirButtonShowsAgain()
    {
        using var f = new LevelFixture();
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning && !Popups.isThereAnyPopupShown, 600);
        RolvexGame.instance.ShowObjectives();
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupObjectives>(), 120);
        var button = AssetsManager.instance.objectivesBtn.GameObject;
        // Hidden by hand while the popup is open, so that only the return from the background can
        // make the button active again.
        button.SetActive(false);
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void BackFromTheBackgroundOnTheMenusMapTabTheMapIsSelectedAgain()
    {
        using var game = new Startup.GameFixture(boot: true);
        game.FramesUntil(() => RolvexMenu.instance != null && MenuBottomBar.instance != null && RaceState.instance?.current_level != null);
        var bar = MenuBottomBar.instance;
        Assert.Equal(MenuBottomBar.BottomBarOptions.MAP, bar.option);
        // The map's selection is observed through its logged "race_btn" line. Booting may already
        // have logged some, so the test compares with a count taken beforehand instead of
        // expecting exactly one.
        int before = game.Lines.Count(l => l.Contains("type:race_btn", StringComparison.Ordinal));
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.Equal(before + 1, game.Lines.Count(l => l.Contains("type:race_btn", StringComparison.Ordinal)));

        // on another tab nothing changes
        bar.OnTabChange(MenuBottomBar.TAB_POWERS);
        Application.SetBackground(true);
        Application.SetBackground(false);
        Assert.Equal(MenuBottomBar.BottomBarOptions.POWERS, bar.option);
        Assert.Equal(before + 1, game.Lines.Count(l => l.Contains("type:race_btn", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALevelSignatureTypedOnTheDebugScreenIsRacedAgainAndAgainWithoutResults()
    {
        using var f = new LevelFixture();
        RolvexGame.instance.showDebugMenu();
        f.Game.FramesUntil(() => Popups.Get<PopupDebug>() is { } debug && debug.IsVisible() && !debug.animating, 300);
        var debug = Popups.Get<PopupDebug>();
        debug.signature.Text = "47.16.300.190";
        // opened outside the queue: its button is pressed on the popup itself
        debug.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "PlaySignature").ExecuteClick();
        Assert.True(PopupDebug.debugging);
        // The fixture returns with the graph already in RACE, so waiting for RACE alone would
        // succeed at once on the old race. Passing through COUNT_DOWN first proves that the typed
        // track was started.
        f.WaitState(scenes.MainGameFlow.COUNT_DOWN);
        f.WaitState(scenes.MainGameFlow.RACE);
        Assert.Equal("47.16.300.190", global::Rolvex.LevelsManager.instance.getTrackSignature());

        // Kept so that its destruction can be checked after the finish: the same signature is
        // raced again, but on a newly built track object.
        var track = LevelFixture.Race.current_level;
        f.FinishRace(playerFirst: true);
        f.WaitState(scenes.MainGameFlow.COUNT_DOWN);
        f.WaitState(scenes.MainGameFlow.RACE);
        // the track was built afresh, the level did not move on
        Assert.True(track.IsDestroyed);
        Assert.Equal(0, Economy.Progression.RaceIndex);
        Assert.Equal("47.16.300.190", global::Rolvex.LevelsManager.instance.getTrackSignature());
        Assert.DoesNotContain(f.Game.Lines, l => l == $"Flow '{scenes.MainGameFlow.NAME}': {scenes.MainGameFlow.RACE_OVER}");

        // the race scene opened afresh while debugging does not play the menu's choice but the debug track
        StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        f.Game.Frames(2);
        f.WaitState(scenes.MainGameFlow.RACE);
        Assert.Equal("47.16.300.190", global::Rolvex.LevelsManager.instance.getTrackSignature());
        // The flag is static and does not go away with the scene, so it is switched off at the end
        // of the test.
        PopupDebug.debugging = false;
    }

    [Fact]
    public void ARestartedRaceGoesBackToThePowerupUsesCountedAtItsStart()
    {
        using var f = new LevelFixture();
        var manager = RolvexGame.instance.powerupsManager;
        f.FinishRace(playerFirst: true);
        f.Press<PopupNextRace>("Next");
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning, 600);
        // Read once the second race runs and used as the baseline, so the test does not depend on
        // how many uses the first race left behind.
        int atStart = manager.powerupUsageCounter[(int)PowerupType.SPEED];
        manager.increaseTimesUsedCounter(PowerupType.SPEED);
        manager.increaseTimesUsedCounter(PowerupType.SPEED);
        RolvexGame.instance.onRestartRaceButtonClick();
        f.WaitState(scenes.MainGameFlow.COUNT_DOWN);
        f.WaitState(scenes.MainGameFlow.RACE);
        Assert.Equal(atStart, manager.powerupUsageCounter[(int)PowerupType.SPEED]);
        // the next race counts on from what this one used
        manager.increaseTimesUsedCounter(PowerupType.SPEED);
        f.FinishRace(playerFirst: true);
        f.Press<PopupNextRace>("Next");
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning, 600);
        // One use after the restart gives atStart + 1. Had the restart kept the two earlier uses,
        // the count handed to the next race would be atStart + 3.
        Assert.Equal(atStart + 1, manager.powerupPREVUsageCounter[(int)PowerupType.SPEED]);
    }
}
