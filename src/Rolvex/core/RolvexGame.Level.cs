using System.Globalization;
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.Core;

// Level set-up and tear-down.
public partial class RolvexGame
{
    public void playLevel(Track.LevelType type)
    {
        debug_level = null;
        resetAllPlayMode();
        setupNextLevel(type);
    }

    /// <summary>Sets up the next level of a type; refused (false) while a race runs or a level waits for its start.</summary>
    public bool setupNextLevel(Track.LevelType type)
    {
        if (!MaySetUpLevel(race)) return false;
        race.round++;
        race.finishLineManager.reset();
        initialiseNewLevel(type);
        if (type is not (Track.LevelType.MENU or Track.LevelType.TUTORIAL))
            AssetsManager.instance?.trackProgressPanel?.setRaceIndex(Progression.RaceIndex, Progression.TracksInActiveLevel);
        return true;
    }

    /// <summary>A level may be set up unless a race runs or a level waits for its start (each refusal is logged).</summary>
    internal static bool MaySetUpLevel(RaceState state)
    {
        if (state.raceRunning)
        {
            Log.Warning("trying to setupNextLevel while race is running");
            return false;
        }
        if (state.levelInitialised)
        {
            Log.Warning("trying to setupNextLevel while level was already initialised");
            return false;
        }
        return true;
    }

    void initialiseNewLevel(Track.LevelType type)
    {
        var state = race;
        var camera = state.cameraFollow;
        var clock = TimeManager.instance;
        state.levelInitialised = true;
        // a restarted race goes back to the usage counts saved at its start
        if (_fromRestartRace) powerupsManager.restore();
        clock?.skip();
        powerupsManager.placingPinActive = false;

        state.resetCameraForNewLevel();

        var track = state.buildLevel(type, loadBallsFromSceneDirectly, !_fromRestartRace);
        if (track == null)
        {
            LevelNotBuilt(type);
            return;
        }
        if (type == Track.LevelType.MENU)
        {
            if (camera != null) camera.offSet = new Vector3(-0.5f, -0.2f, 0);
            StaticSceneLoader.TryToCallStartUpIfItHasntLoadedYet();
        }
        AssetsManager.instance?.timetrialGhostBall?.SetActive(false);
        _fromRestartRace = loadBallsFromSceneDirectly = false;
        state.placeLevel(type);

        if (clock != null)
        {
            clock.goalTimeTarget = track.fininshLineBestTime;
            clock.clairTimeCollected = 0f;
            clock.refreshClairCollectedTime();
        }
        materialManager.flashToNormal();
        TimeTrialReportTime.current?.hide();
        LevelHud(type);

        TrackLoadout(type);
        Tracking.instance?.track("new_race", (int)type, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), Inv(User.ReadBallPlayer()));
        if (type is not (Track.LevelType.TUTORIAL or Track.LevelType.TIME_TRIAL or Track.LevelType.MASSIVE))
            AssetsManager.instance?.objectivesBtn?.RefreshAllStars();
        Log.Info("<color=#119922>New level (" + type + ") initialised</color>");
    }

    public void unsetCurrentLevel() => race?.unsetCurrentLevel();

    public const string TRACK_ERROR_TITLE = "TRACK ERROR", TRACK_ERROR_TEXT = "This track could not be built. Please try again later.";

    /// <summary>A level whose track cannot be built is not raced: the game goes back to the menu, which says so.</summary>
    void LevelNotBuilt(Track.LevelType type)
    {
        Log.Error("The " + type + " track could not be built: " + LevelsManager.instance.lastError);
        Popups.ShowInNextScene(() => PopupGenericInfo.show(TRACK_ERROR_TITLE, TRACK_ERROR_TEXT, "OK", null, true));
        unloadCurrentLevelAndGoToMenu();
    }

    void setCameraToSelectedBall() => race.setCameraToSelectedBall();

    /// <summary>The start of the graph's level: the level's teleports are reset, the camera is unlocked unless the level is the menu.</summary>
    public void initGameStateMachine()
    {
        race.initTeleports();
        if (levelType != Track.LevelType.MENU) race.cameraFollow?.unlock();
    }

    public void resetAllPlayMode()
    {
        var state = race;
        ClearAllTutorials();
        materialManager.resetAll();
        state.resetAll();
        Fx.SoundManagerX.instance?.stopLoop();
        state.releaseCamera();
        state.youBubble.Hide();
        state.starBubble.Hide();
        state.skullBubble.Hide();
        AssetsManager.instance?.hidePowerupButtons();
        unsetCurrentLevel();
        TimeManager.instance?.hidePanels();
        state.finishLineManager.reset();
    }

    public void restartCurrentRace()
    {
        _fromRestartRace = true;
        var type = race.resetForRestart(Track.LevelType.ELIMINATION);
        resetAllPlayMode();
        setupNextLevel(type);
    }

    public void unloadCurrentLevelAndGoToMenu()
    {
        race.reset();
        Progression.RaceIndex = 0;
        unsetCurrentLevel();
        resetAllPlayMode();
        LevelsManager.instance.resetTrackToLevel();
        race.cameraFollow?.resetToFactorySettings();
        StaticSceneLoader.LoadScene(Menu.RolvexMenu.SCENE);
    }

    static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}
