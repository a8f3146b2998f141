using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The menu scene controller: sends a direct launch through the start-up, clears offline mode, runs the menu's
/// flow graph and its menu level, and opens the level card of the current station once the menu level has started.
/// </summary>
public class RolvexMenu : Component
{
    public const string SCENE = "Menu";
    /// <summary>Seconds on the map after the menu level starts before the current station's level card opens.</summary>
    public const float OPEN_STATION_DELAY = 2f;

    /// <summary>Whether the menu opens with the carousel.</summary>
    public static bool ShowCarousel;

    static RolvexMenu _instance;
    public static RolvexMenu instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public FlowGraphRunner state_machine;
    public Track debug_level;

    public Blackboard blackboard => state_machine?.Blackboard;

    public override void Start()
    {
        if (!StaticSceneLoader.initialised)
        {
            StaticSceneLoader.startingScene = SCENE;
            StaticSceneLoader.LoadScene("Loading");
            return;
        }
        GameData.instance.offlineModeActive = false;
        _instance = this;
        Online.NotificationsManager.ScheduleSecondDayNotification();
        RaceState.Create(null);
        state_machine?.StartGraph();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void FixedUpdate()
    {
        if (SimulationControl.simulationInProgress) RaceState.instance?.process(Time.FixedDeltaTime);
    }

    /// <summary>Sets up the menu level; refused while a race runs or a level waits for its start.</summary>
    public bool setupNextLevel(Track.LevelType type)
    {
        var state = RaceState.instance;
        if (!RolvexGame.MaySetUpLevel(state)) return false;
        state.round++;
        state.finishLineManager.reset();
        state.levelInitialised = true;
        Log.Info("<color=#119922>New level (" + type + ") initialised</color>");
        return true;
    }

    /// <summary>Starts the menu level that was set up; the current station opens after <see cref="OPEN_STATION_DELAY"/>.</summary>
    public void startMenu()
    {
        var state = RaceState.instance;
        state.levelInitialised = false;
        blackboard?.Set(FlowVariables.CURRENT_TRACK_TYPE, Track.LevelType.MENU);
        Invoke(OpenCurrentStation, OPEN_STATION_DELAY);
    }

    /// <summary>The level of the station in focus: the active level of the current episode, else the last unlocked one.</summary>
    public static int StationLevel => Progression.ActiveLevel >= 1 && Progression.ActiveLevel <= Progression.LastUnlockedLevel
        ? Progression.ActiveLevel
        : Progression.LastUnlockedLevel;

    void OpenCurrentStation()
    {
        if (IsDestroyed) return;
        int level = StationLevel;
        Progression.ShownStation = (ushort)Math.Max(level, 1);
        if (level == 0)
        {
            // Nothing unlocked yet: the tutorial station takes the marble straight into the tutorial.
            Progression.ActiveLevel = 0;
            Objectives.StartActiveLevelObjectives((_, _) => { });
            StaticSceneLoader.LoadScene(RolvexGame.SCENE);
            return;
        }
        Dialogs.PopupStartLevel.show(level, false, 0, -1, null);
    }
}
