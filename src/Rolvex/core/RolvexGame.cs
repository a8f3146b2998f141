using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Race;

namespace Rolvex.Core;

/// <summary>
/// The controller of the race scene "MainGame": it owns the scene's flow graph, sets a level up, starts the
/// race, receives the marbles that reach the finish line and tears the level down for a restart or the menu.
/// </summary>
public partial class RolvexGame : Component, IRaceGame
{
    public const string SCENE = "MainGame";

    static RolvexGame _instance;

    /// <summary>The physics layer mask of the layer "Tube".</summary>
    public static int TUBE_LAYER;
    static RolvexGame() => EngineLoop.Resetting += () => { _instance = null; TUBE_LAYER = 0; };

    /// <summary>The controller of the current race scene; none until one has started in a loaded game.</summary>
    public static RolvexGame instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    // Scene data
    public FlowGraphRunner state_machine;
    public Track debug_level;
    public bool loadBallsFromSceneDirectly, skipLiftingBars;
    public CameraFollow cameraFollow;

    // Own state
    public readonly Fx.MaterialManager materialManager = new();
    public List<int> tutorialTriggers { get; set; } = new();
    public readonly PowerUpsManager powerupsManager = new();
    bool _fromRestartRace;
    RaceRecorder _recorder;
    readonly RaceRecorder _emptyRecorder = new();

    public RaceRecorder recorder => _recorder;
    public Blackboard blackboard => state_machine?.Blackboard;

    static RaceState race => RaceState.instance;
    Track.LevelType levelType => race?.current_level != null ? race.current_level.type : Track.LevelType.ELIMINATION;

    public override void Start()
    {
        if (_instance != null && _instance != this) _instance = null;
        if (_instance != null) return;

        if (User.ReadSavedProgressionLevel() < 1) SetDefaultLoadout();
        RaceState.Create(this, cameraFollow);

        if (!StaticSceneLoader.initialised)
        {
            StaticSceneLoader.startingScene = SceneManager.ActiveScene?.Name ?? SCENE;
            StaticSceneLoader.LoadScene("Loading");
            return;
        }

        _instance = this;
        TUBE_LAYER = 1 << LayerMask.NameToLayer("Tube");
        Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");

        loadBallsFromSceneDirectly = skipLiftingBars = false;
        race.levelInitialised = false;
        race.round = 0;
        materialManager.bindMaterials();
        LevelsManager.instance.refreshTrackUI();
        HideRaceHud();
        race.finishLineManager.reset();
        race.cameraFollow?.resetToFactorySettings();
        GameUtils.catchProfileTime("game starts");
        state_machine?.StartGraph();
    }

    public override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
    }

    /// <summary>The loadout of a player who has not unlocked a level yet: SPEED, JUMP, SHRINK, BRAKE.</summary>
    internal static void SetDefaultLoadout()
    {
        int bank = User.ReadPowerupsBank();
        PowerupType[] kinds = { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK, PowerupType.BRAKE };
        for (int slot = 0; slot < kinds.Length; slot++) User.SetPowerupEquipped(bank, slot, (int)kinds[slot]);
    }

    /// <summary>
    /// The "loadout" line of a new race: the four slots of the current bank by the level at which their power-up
    /// opens, highest first (an empty slot as INVALID, so as level 37), each its kind's number or "X" when empty, joined by "|".
    /// </summary>
    internal static string LoadoutTelemetryText(IEnumerable<int> slots) => string.Join("|", slots
        .Select(k => k < 0 ? PowerupType.INVALID : (PowerupType)k)
        .OrderByDescending(PowerUpsManager.GetPowerupAvailableLevel)
        .Select(k => k == PowerupType.INVALID ? "X" : ((int)k).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    static void TrackLoadout(Track.LevelType type)
    {
        int bank = User.ReadPowerupsBank();
        string loadout = LoadoutTelemetryText(Enumerable.Range(0, 4).Select(slot => User.ReadPowerupEquipped(bank, slot)));
        Online.Tracking.instance?.track("loadout", (int)type, Inv(Economy.Progression.ActiveLevel), Inv(Economy.Progression.RaceIndex), loadout);
    }

    /// <summary>Writes "reason" on the graph's blackboard and sends the graph the event "app" with a value.</summary>
    public static void SendAppEvent(string reason, string value)
    {
        var game = instance;
        if (game?.blackboard == null) return;
        if (reason != null) game.blackboard.Set(FlowVariables.REASON, reason);
        game.state_machine.SendEvent(FlowVariables.APP_EVENT, value);
    }

    public override void Update() => RaceFrames.Frame(race, Time.DeltaTime);

    public override void FixedUpdate() => RaceFrames.PhysicsStep(race);

    public override void LateUpdate()
    {
        HandleBackKey();
        materialManager.update(Time.DeltaTime);
        RaceFrames.AfterFrame(race);
    }

    public RaceRecorder getMassiveRecorder() => _recorder != null && levelType == Track.LevelType.MASSIVE ? _recorder : _emptyRecorder;

    /// <summary>A marble left the race: it becomes the graph's "ball".</summary>
    public void SetBlackboardBall(Ball ball)
    {
        Log.Info($"Marble {ball.index} (marble id {ball.meshID}{(ball == race?.selectedBall ? ", the player's" : "")}) out of the race");
        blackboard?.Set(FlowVariables.BALL, ball);
    }


    /// <summary>A new recorder for the race's own recording, started at once with the level type.</summary>
    void CreateRecorder()
    {
        _recorder = new RaceRecorder();
        _recorder.StartRecording();
        _recorder.RecordExtraLevelType(levelType);
    }
}
