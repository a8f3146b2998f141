using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The menu scene controller: builds the tower of the current episode as the menu level, puts the player's
/// marble on it, runs it every physics step, changes episode on the camera's scroll events and asks before
/// closing the game on the back key.
/// </summary>
public partial class RolvexMenu : Component
{
    public const string SCENE = "Menu";
    /// <summary>The menu opens with the mode carousel (true) or the tower of stations (false).</summary>
    public static bool ShowCarousel = true;

    static RolvexMenu _instance;
    static RolvexMenu() => EngineLoop.Resetting += () => { ShowCarousel = true; _instance = null; };
    public static RolvexMenu instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public FlowGraphRunner state_machine;
    public Track debug_level;
    public bool loadBallsFromSceneDirectly, skipLiftingBars;
    public CameraFollowMenu cameraFollow;
    public FrScrollerCarousel carousel;
    public readonly Fx.MaterialManager materialManager = new();
    public readonly PowerUpsManager powerupsManager = new();
    public StartBar[] startBars = Array.Empty<StartBar>();
    public List<int> tutorialTriggers = new();
    bool _fromRestartRace;
    readonly BackKey _backKey = new();

    public Blackboard blackboard => state_machine?.Blackboard;

    static RaceState race => RaceState.instance;

    public override void Start()
    {
        if (_instance != null && _instance != this) _instance = null;
        if (_instance != null) return;
        RaceState.Create(null, cameraFollow);
        if (!StaticSceneLoader.initialised)
        {
            StaticSceneLoader.startingScene = SCENE;
            StaticSceneLoader.LoadScene("Loading");
            return;
        }
        _instance = this;
        Online.NotificationsManager.ScheduleSecondDayNotification();
        RolvexGame.TUBE_LAYER = 1 << LayerMask.NameToLayer("Tube");
        Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        loadBallsFromSceneDirectly = skipLiftingBars = false;
        race.levelInitialised = false;
        race.round = 0;
        materialManager.bindMaterials();
        LevelsManager.instance?.refreshTrackUI();
        var assets = AssetsManager.instance;
        if (assets != null) race.finishLineManager.rows = assets.playersFinishLineRows;
        race.finishLineManager.reset();
        assets?.safeArea?.GameObject.SetActive(true);
        assets?.setUIButtonsVisibility(false);
        assets?.backToMainMenuBtn?.GameObject.SetActive(false);
        assets?.trackProgressPanel?.GameObject.SetActive(false);
        MenuTopBar.instance?.Refresh();
        cameraFollow?.resetToFactorySettings();
        GameUtils.catchProfileTime("game starts");
        state_machine?.StartGraph();
        if (Application.Options.Autoplay) Fx.SoundManagerX.instance?.setVolumeState(Fx.SoundManagerX.VolumeState.NO_SOUND, false);
        GameData.instance.offlineModeActive = false;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void FixedUpdate()
    {
        HoldMarbleWhileTowerHidden();
        race?.process(Time.FixedDeltaTime);
    }

    bool _marbleHeld;

    /// <summary>While the carousel hides the tower its track does not collide: a rolling marble waits where it is.</summary>
    void HoldMarbleWhileTowerHidden()
    {
        var ball = race?.selectedBall;
        var track = race?.current_level;
        if (ball == null || track == null || ball.insideMenuStation != null) return;
        bool hidden = !track.GameObject.ActiveSelf && !(MenuModeFloor.instance?.IsShown ?? false);
        if (hidden == _marbleHeld) return;
        _marbleHeld = hidden;
        ball.setKinematic(hidden);
    }

    public override void LateUpdate()
    {
        if (_backKey.Pressed()) OnBackKey();
    }

    public override void Update()
    {
        materialManager.update(Time.DeltaTime);
        race?.showRaceIndicators();
    }

    /// <summary>The back key on the menu asks whether to close the game, unless a popup (that question or another) is up or waiting.</summary>
    void OnBackKey()
    {
        if (!BackKey.MayAsk()) return;
        PopupGenericConfirm.show("CLOSE APP", "Are you sure you would like to close the game?", "OK", "Cancel", closeApp, null);
    }

    void closeApp()
    {
        Log.Info("Closing the game from the menu");
        StaticSceneLoader.LoadScene("ClosingGame");
    }

    /// <summary>Sets up a level; refused while a race runs or a level waits for its start.</summary>
    public bool setupNextLevel(Track.LevelType type)
    {
        var state = race;
        if (!RolvexGame.MaySetUpLevel(state)) return false;
        state.round++;
        state.finishLineManager.reset();
        initialiseNewLevel(type);
        return true;
    }

    public void playLevel(Track.LevelType type)
    {
        debug_level = null;
        resetAllPlayMode();
        setupNextLevel(type);
    }

    public void restartCurrentRace()
    {
        _fromRestartRace = true;
        powerupsManager.restore();
        var type = race.resetForRestart(Track.LevelType.MENU);
        resetAllPlayMode();
        setupNextLevel(type);
    }

    void initialiseNewLevel(Track.LevelType type)
    {
        var state = race;
        var camera = cameraFollow;
        state.levelInitialised = true;
        powerupsManager.placingPinActive = false;
        state.resetCameraForNewLevel();
        unsetCurrentLevel();
        state.pickLevel(type);
        var track = state.current_level;
        track.GameObject.SetActive(true);
        track.initialise();
        track.Transform.Position = Vector3.Zero;
        // a massive race leaves the physics stepped by hand, and the menu's marble would hang where it is put; a
        // payload the menu has just been given for its next race stays
        SimulationControl.ResetToFactorySettings(false);
        state.createBalls(track, LevelsManager.instance.totalBalls, loadBallsFromSceneDirectly);
        if (type == Track.LevelType.MASSIVE) state.prepareBallsForMassive(User.ReadBallPlayer());
        else state.prepareBallsAtRandom(User.ReadBallPlayer(), (uint)state.balls.Length, !_fromRestartRace);
        if (type == Track.LevelType.MENU && camera != null) camera.offSet = new Vector3(-0.5f, -0.2f, 0);
        _fromRestartRace = loadBallsFromSceneDirectly = false;
        state.initFallingBalls();
        if (type != Track.LevelType.MENU) setCameraToSelectedBall();
        startBars = track.GameObject.GetComponentsInChildren<StartBar>(true).ToArray();
        foreach (var bar in startBars) bar.initialise();
        if (TimeManager.instance != null)
        {
            TimeManager.instance.goalTimeTarget = track.fininshLineBestTime;
            TimeManager.instance.clairTimeCollected = 0f;
            TimeManager.instance.refreshClairCollectedTime();
        }
        materialManager.setBackgroundColourBasedOnEpisode();
        PlaceMarbleOnTower(track);
        var assets = AssetsManager.instance;
        assets?.backToMainMenuBtn?.GameObject.SetActive(false);
        assets?.gameLogoTypeBG?.GameObject.SetActive(true);
        state.enableSpecularEffect();
        Log.Info("<color=#119922>New level (" + type + ") initialised</color>");
        track.GameObject.SetActive(!ShowCarousel);
        if (carousel != null) carousel.GameObject.SetActive(ShowCarousel);
        if (!ShowCarousel) MenuBottomBar.instance?.unselectMenu();
    }

    static MenuStation StationOf(Block b) => b?.GameObject.GetComponentInChildren<MenuStation>(true);

    /// <summary>Where the player's marble starts: in the previous station for the unlock, in the shown station, or at the top.</summary>
    void PlaceMarbleOnTower(Track track)
    {
        var ball = race.selectedBall;
        if (User.ReadShowLevelTransition() && track.prevStation != null)
        {
            var station = StationOf(track.prevStation);
            station.captureBall(ball);
            station.unlockTrackAndReleaseBall(Objectives.ReadCompletedObjectives(station.number).Count);
        }
        else if (track.focusedStation != null && !Progression.BallWasFired)
        {
            var station = StationOf(track.focusedStation);
            station.captureBall(ball);
            if (Progression.ActiveLevel != station.number) station.ForceEnableClick();
            else if (Progression.ShowStarAnimation)
            {
                Progression.ShowStarAnimation = false;
                station.playStarsAnimation(Objectives.ReadCompletedObjectives(station.number).Count);
            }
            else station.ForceEnableClick();
        }
        else if (Progression.BallWasFired)
        {
            Progression.BallWasFired = false;
            if (Progression.LastUnlockedLevel <= 40 || track.focusedStation == null) setCameraToSelectedBall();
            else StationOf(track.focusedStation).captureBall(ball);
        }
        else setCameraToSelectedBall();
    }

    public void unsetCurrentLevel() => race?.unsetCurrentLevel();

    /// <summary>The tutorial triggers and the tutorial cards are cleared.</summary>
    public void ClearAllTutorials()
    {
        tutorialTriggers.Clear();
        RolvexGame.ClearTutorialPopups();
    }

    public void resetAllPlayMode()
    {
        var state = race;
        ClearAllTutorials();
        materialManager.resetAll();
        state.resetAll();
        Fx.SoundManagerX.instance?.stopLoop();
        AssetsManager.instance?.hidePowerupButtons();
        state.releaseCamera();
        state.youBubble.Hide();
        state.starBubble.Hide();
        state.skullBubble.Hide();
        unsetCurrentLevel();
        state.finishLineManager.reset();
    }

    /// <summary>Starts the menu level that was set up: the marble rolls on the tower.</summary>
    public void startMenu()
    {
        var state = race;
        var track = state.current_level;
        Ball.GROUND_LIMIT = track.lowestBlockPos.Y - 3f;
        if (cameraFollow != null)
        {
            // the menu is set up again in the same scene after a mode the player did not go into: one subscription each
            cameraFollow.OnNextEpisodeScroll -= ShowNextEpisode;
            cameraFollow.OnPreviousEpisodeScroll -= ShowPreviousEpisode;
            cameraFollow.OnNextEpisodeScroll += ShowNextEpisode;
            cameraFollow.OnPreviousEpisodeScroll += ShowPreviousEpisode;
            cameraFollow.OnCameraReachedTargetPositionTriggeredOnce = null;
        }
        state.lastBallEliminated = null;
        var end = track.pathBuilder?.End?.block;
        state.positionsManager = new RacePositionManager(end != null ? end.Transform.Position : Vector3.Zero);
        state.resetScores();
        if (!skipLiftingBars) foreach (var bar in startBars) bar.liftup();
        state.startGame();
        blackboard?.Set(FlowVariables.CURRENT_TRACK_TYPE, track.type);
        Fx.SoundManagerX.instance?.playLoop(track.type is Track.LevelType.MENU or Track.LevelType.MASSIVE
            ? Fx.SoundManagerX.SoundClipId.MUSIC_MENU : Fx.SoundManagerX.SoundClipId.MUSIC);
        ShowLevelButtons(track.type);
        if (track.type == Track.LevelType.MENU) powerupsManager.reset();
        else powerupsManager.saveCurrentValues();
        AssetsManager.instance?.resetPowerupButtons();
        Log.Info($"Menu started: episode {Progression.CurrentEpisode}, shown station {Progression.ShownStation}");
    }

    /// <summary>The race buttons a level of the type shows: power-ups, back to the menu, track progress and numbers.</summary>
    static void ShowLevelButtons(Track.LevelType type)
    {
        var assets = AssetsManager.instance;
        if (assets == null) return;
        assets.setUIButtonsVisibility(true);
        bool raceButtons = type is not (Track.LevelType.MENU or Track.LevelType.TUTORIAL);
        assets.backToMainMenuBtn?.GameObject.SetActive(raceButtons);
        assets.trackProgressPanel?.GameObject.SetActive(type == Track.LevelType.ELIMINATION);
        assets.track_number?.GameObject.SetActive(raceButtons);
        assets.track_number_next?.GameObject.SetActive(raceButtons);
    }

    /// <summary>The camera looks at the previous station from half-way up to the current one.</summary>
    public void positionCameraBetweenTwoStations(Block prevStation, Block currentStation)
    {
        if (cameraFollow == null || prevStation == null || currentStation == null) return;
        var p = prevStation.Transform.Position;
        float y = p.Y + (currentStation.Transform.Position.Y - p.Y) * 0.5f;
        cameraFollow.suposeBallPos = p with { Y = y };
    }

    void setCameraToSelectedBall() => race.setCameraToSelectedBall(RaceState.MENU_CAMERA_FROM_BALL);

    /// <summary>The next episode's tower, when that episode is unlocked.</summary>
    public void ShowNextEpisode()
    {
        if (Progression.CurrentEpisode > 2 || Progression.CurrentEpisode >= Progression.LastUnlockedEpisode) return;
        ChangeEpisode(Progression.CurrentEpisode + 1);
    }

    public void ShowPreviousEpisode()
    {
        if (Progression.CurrentEpisode <= 0) return;
        ChangeEpisode(Progression.CurrentEpisode - 1);
    }

    static void ChangeEpisode(int episode)
    {
        Log.Info($"Menu shows episode {episode}");
        MenuCurtain.CloseThen(() =>
        {
            Progression.LastSeenEpisode = Progression.CurrentEpisode;
            Progression.CurrentEpisode = episode;
            ShowCarousel = false;
            StaticSceneLoader.LoadScene(SCENE);
        });
    }
}
