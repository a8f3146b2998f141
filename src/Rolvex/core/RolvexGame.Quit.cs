using System.Globalization;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.Core;

// Leaving a race: the quit dialog, the abandon of a massive race and the restart button.
public partial class RolvexGame
{
    readonly BackKey _backKey = new();

    public void onBackToMainMenuButtonClick()
    {
        if (Popups.IsPopupTypeShown<PopupGenericConfirm>()) return;
        if (levelType == Track.LevelType.MASSIVE)
        {
            AskHoldingRace(ABANDON_TITLE, ABANDON_TEXT, "LEAVE", "CANCEL", abandonMassiveRace, null, PopupPriority.NORMAL);
            return;
        }
        PopupQuit.show("QUIT RACE", "Are you sure you want to leave current race?", "RESUME", "QUIT", "RESTART",
            null, quitRace, ReloadScene);
    }

    public void onRestartRaceButtonClick() => state_machine?.SendEvent(FlowVariables.APP_EVENT, FlowVariables.RESTART);

    void abandonMassiveRace()
    {
        SimulationControl.paused = true;
        Fx.SoundManagerX.instance?.stopLoop();
        LeaveRace();
    }

    /// <summary>Quits the race: the objectives end and are saved first, then the level's progress is cleared.</summary>
    public void quitRace()
    {
        // The objectives are ended and saved before the level's progress is cleared, or the race's results would be lost.
        Objectives.EndAndSaveLevelObjectives();
        if (Progression.RaceIndex > 0)
        {
            User.SaveLastPlayedLevel(Progression.ActiveLevel);
            User.SaveLastPlayedRace(Progression.RaceIndex);
        }
        ClearAllTutorials();
        Objectives.ClearLevelProgress();
        LeaveRace();
    }

    void LeaveRace()
    {
        string level = Progression.ActiveLevel.ToString(CultureInfo.InvariantCulture);
        string index = Progression.RaceIndex.ToString(CultureInfo.InvariantCulture);
        SdkStandIns.Analytics.LogEvent("level_quit", new Dictionary<string, object> { ["level"] = level, ["race"] = index });
        Tracking.instance?.track("quit", (int)levelType, level, index, User.ReadBallPlayer().ToString(CultureInfo.InvariantCulture));
        float raceTime = TimeManager.instance != null ? TimeManager.instance.raceTime : 0f;
        RolvexApp.instance?.Analytics?.SendMatchEvent((int)Math.Round(raceTime, MidpointRounding.ToEven), Progression.ActiveLevel, Progression.RaceIndex, "quit");
        state_machine?.SendEvent(FlowVariables.APP_EVENT, FlowVariables.BACK_TO_MAIN_MENU);
    }

    /// <summary>The music stops and the race scene loads afresh.</summary>
    void ReloadScene()
    {
        Fx.SoundManagerX.instance?.stopLoop();
        StaticSceneLoader.LoadScene(SCENE);
    }

    public void RestartSceneDueToBoringRace()
    {
        Log.Info("RELOAD RACE!");
        ReloadScene();
    }

    /// <summary>The power-up of each shortcut key "1" to "5", fired in that order when released.</summary>
    static readonly PowerupType[] ShortcutKeys = { PowerupType.GHOST, PowerupType.SHRINK, PowerupType.JUMP, PowerupType.SPEED, PowerupType.DECOY };

    bool RaceRunsHere => race != null && race.raceRunning && levelType != Track.LevelType.MENU;

    /// <summary>
    /// The shortcut keys, then the back key: during a race the quit path, elsewhere the close-the-app dialog;
    /// held down it repeats every 0.25 s. The key asks only while no popup is up or waiting, so that its dialog
    /// never waits behind another popup for a later moment or another scene; over the betting screen it asks to
    /// leave the race.
    /// </summary>
    void HandleBackKey()
    {
        if (RaceRunsHere)
            for (int i = 0; i < ShortcutKeys.Length; i++)
                if (Input.GetKeyUp('1' + i)) triggerPowerUp(ShortcutKeys[i]);

        HoldRaceUnderDialog();
        if (!_backKey.Pressed()) return;
        if (BettingOnScreen) askToLeaveBetting();
        else if (!BackKey.MayAsk()) return;
        else if (RaceRunsHere) onBackToMainMenuButtonClick();
        else showCloseAppDialog();
    }

    /// <summary>The massive race's betting screen is on screen (not the question over it).</summary>
    static bool BettingOnScreen => Popups.IsPopupTypeShown<PopupSelectGroup>() && Popups.Get<PopupSelectGroup>().IsVisible();

    /// <summary>
    /// The abandon question over the betting screen, which waits under it: "LEAVE" leaves the race before any coin
    /// is taken, "CANCEL" brings the betting back where it was.
    /// </summary>
    void askToLeaveBetting()
    {
        var betting = Popups.Get<PopupSelectGroup>();
        AskHoldingRace(ABANDON_TITLE, ABANDON_TEXT, "LEAVE", "CANCEL", () =>
        {
            betting?.Leave();
            abandonMassiveRace();
        }, null, PopupPriority.HIGH);
    }

    const string ABANDON_TITLE = "ABANDON RACE", ABANDON_TEXT = "Are you sure? You will lose all coins invested in this race.";

    /// <summary>The close-the-app dialog: "OK" hides the HUD and ends the app through the closing scene.</summary>
    public void showCloseAppDialog() =>
        AskHoldingRace("CLOSE APP", "Are you sure you would like to close the game?", "OK", "Cancel", CloseApp, null, PopupPriority.NORMAL);

    /// <summary>The back key's question; while it is open a running race (or one that starts meanwhile) stands still.</summary>
    PopupTask _questionTask;
    bool _raceHeld;

    void AskHoldingRace(string title, string content, string yes, string no, Action onYes, Action onNo, PopupPriority priority)
    {
        PopupGenericConfirm.show(title, content, yes, no, () => { ReleaseRace(); onYes?.Invoke(); }, () => { ReleaseRace(); onNo?.Invoke(); }, priority);
        _questionTask = Popups.Queue.LastOrDefault(t => t.Type == typeof(PopupGenericConfirm));
        HoldRaceUnderDialog();
    }

    void HoldRaceUnderDialog()
    {
        if (_questionTask == null || _raceHeld) return;
        if (!Popups.Queue.Contains(_questionTask)) { _questionTask = null; return; }
        if (race != null && race.raceRunning && !race.raceFinished) _raceHeld = RaceContext.FreezeRace();
    }

    void ReleaseRace()
    {
        _questionTask = null;
        if (!_raceHeld) return;
        _raceHeld = false;
        RaceContext.UnfreezeRace();
    }

    void CloseApp()
    {
        AssetsManager.instance?.canvas?.GameObject.SetActive(false);
        StartCoroutine(LoadClosingScene());
    }

    static System.Collections.IEnumerator LoadClosingScene()
    {
        var load = SceneManager.LoadSceneAsync(ClosingGame.SCENE);
        while (!load.IsDone) yield return null;
    }
}
