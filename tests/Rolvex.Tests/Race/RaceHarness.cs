using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Tests.Race;

/// <summary>
/// A race on a real track with the physics engine, driven the way the race scene drives it: the track of a
/// master line is built, the marbles are made from the marble template on its start grid, and every physics
/// step runs the race state's step. Runs headless, or on a window platform for pictures.
/// </summary>
public sealed class RaceHarness
{
    /// <summary>Runs the race state's step in every physics step while the simulation is in progress.</summary>
    sealed class RaceDriver : Component
    {
        public RaceState state;
        public override void FixedUpdate()
        {
            if (SimulationControl.simulationInProgress) state.process(Time.FixedDeltaTime);
        }
        public override void LateUpdate() => state.showRaceIndicators();
    }

    public readonly RaceState State;
    public readonly TestRaceGame Game = new();
    public readonly Track Track;
    public readonly TimeManager Clock;
    public readonly CameraFollow Camera;
    public int Frames { get; private set; }

    /// <summary>Sets up an elimination race of <paramref name="marbles"/> marbles on a master line.</summary>
    public RaceHarness(int marbles, int masterLine = 0, IPlatform platform = null, int seed = 11)
    {
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "rolvex-race-harness");
        EngineLoop.Init(new EngineOptions { Headless = platform == null, DataDir = dir, Seed = seed }, platform ?? new HeadlessPlatform());
        RaceLinks.Reset();
        SimulationControl.Reset();
        Names.Reset();
        MarbleLooks.Reset();
        Rolvex.Economy.Progression.RaceIndex = 0;
        Rolvex.Economy.Progression.ActiveLevel = 1;
        TrackProgress.Current = new GameTrackProgress();
        LevelsManager.ResetInstance();
        TrackAssets.Reset();
        TrackTemplates.RegisterAll();
        LevelsManager.loadBlockTypesLocally();
        LevelsManager.instance.loadSegmentsLocally();
        LevelsManager.instance.loadLevelsLocally();

        Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        Ball.GROUND_LIMIT = Ball.INVALID_GROUND_LIMIT;
        MarbleTemplate.Register();
        PowerupObjects.Register();
        RaceTrackLink.Connect();

        var cameraObject = new GameObject("Main Camera") { Tag = Rolvex.Engine.Camera.MainCameraTag };
        cameraObject.AddComponent<Rolvex.Engine.Camera>();
        Camera = cameraObject.AddComponent<CameraFollow>();
        var light = new GameObject("light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.3f, -1f, 0.4f));
        Clock = new GameObject("clock").AddComponent<TimeManager>();

        State = RaceState.Create(Game, Camera);
        var levels = LevelsManager.instance;
        levels.totalBalls = marbles;
        levels.track_signature = levels.tracks_signatures[masterLine];
        if (!levels.buildTrackFromSegmentSignatures(Track.LevelType.ELIMINATION)) throw new InvalidOperationException(levels.lastError);
        var root = levels.generateTrack(Track.LevelType.ELIMINATION);
        root.SetActive(true);
        Track = root.GetComponent<Track>();
        Track.type = Track.LevelType.ELIMINATION;
        Track.initialise();
        State.current_level = Track;

        State.resetAll();
        State.createBalls(Track, marbles, false);
        State.prepareBallsAtRandom(User.ReadBallPlayer(), (uint)State.balls.Length, true);
        State.initFallingBalls();
        Camera.priority_position = CameraFollow.INVALID_POSITION;
        Camera.setPositionFromBall(Track.camera_position_from_ball);
        Camera.ball = State.selectedBall;
        Camera.setCameraToBallInmediately();
        new GameObject("race driver").AddComponent<RaceDriver>().state = State;
    }

    /// <summary>The race starts: ground limit, live positions, the race state's start and the clock.</summary>
    public void Start()
    {
        Ball.GROUND_LIMIT = Track.lowestBlockPos.Y - 3f;
        State.positionsManager = new RacePositionManager(Vector3.Zero);
        State.resetScores();
        State.startGame();
        Clock.resetRaceTime();
    }

    /// <summary>One rendered frame of exactly 1/60 s, on the window too.</summary>
    public void Step()
    {
        EngineLoop.Frame(1f / 60f);
        Frames++;
    }

    /// <summary>Runs frames until the race has finished or the time is up; true when it finished.</summary>
    public bool RunUntilFinished(float maxSeconds)
    {
        int limit = (int)(maxSeconds * 60);
        while (!State.raceFinished && Frames < limit) Step();
        return State.raceFinished;
    }
}
