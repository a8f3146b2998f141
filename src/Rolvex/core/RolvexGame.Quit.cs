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
            PopupGenericConfirm.show("ABANDON RACE", "Are you sure you want to leave this race?", "LEAVE", "CANCEL", abandonMassiveRace, null);
            return;
        }
        PopupQuit.show("QUIT RACE", "Are you sure you want to leave current race?", "RESUME", "QUIT", "RESTART",
            null, quitRace, () => StaticSceneLoader.LoadScene(SCENE));
    }

    public void onRestartRaceButtonClick() => state_machine?.SendEvent(FlowVariables.APP_EVENT, FlowVariables.RESTART);

    void abandonMassiveRace()
    {
        SimulationControl.paused = true;
        LeaveRace();
    }

    /// <summary>Quits the race: the objectives end and are saved first, then the level's progress is cleared.</summary>
    public void quitRace()
    {
        Objectives.EndLevelObjectives();
        Objectives.SaveCompletedObjectives(Objectives.IsChestOnCoolDown());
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
        RolvexApp.instance?.Analytics?.SendMatchEvent((float)Math.Round(raceTime, MidpointRounding.ToEven), level, index, "quit");
        state_machine?.SendEvent(FlowVariables.APP_EVENT, FlowVariables.BACK_TO_MAIN_MENU);
    }

    /// <summary>The back key: during a race the quit path, unless the press was a popup's.</summary>
    void HandleBackKey()
    {
        if (!_backKey.Pressed()) return;
        if (race != null && race.raceRunning && levelType != Track.LevelType.MENU) onBackToMainMenuButtonClick();
    }

    /// <summary>Forgets the tutorial boxes met in the race.</summary>
    public void ClearAllTutorials() => tutorialTriggers.Clear();
}
