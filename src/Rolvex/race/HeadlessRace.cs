using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// A race on a real track with the physics engine, driven the way the race scene drives it, without the scene:
/// the level is set up by the race state's level set-up that the race scene uses (track, marbles from the marble
/// template on its start grid, start gadgets, teleports), every
/// physics step runs the race state's step and every frame starts with the stepping control's frame. Runs
/// headless (authoring, tests, benchmarks) or on a window platform for pictures.
/// </summary>
public class HeadlessRace
{
    /// <summary>The race-scene controller's part in the frame, as the controller does it.</summary>
    sealed class RaceDriver : Component
    {
        public RaceState state;
        public override void FixedUpdate() => RaceFrames.PhysicsStep(state);
        public override void Update() => RaceFrames.Frame(state, Time.DeltaTime);
        public override void LateUpdate() => RaceFrames.AfterFrame(state);
    }

    public readonly RaceState State;
    public readonly HeadlessRaceGame Game;
    public readonly Track Track;
    public readonly TimeManager Clock;
    public readonly CameraFollow Camera;
    public int Frames { get; private set; }

    /// <summary>The marbles' container in a massive race, which the start crane carries; none otherwise.</summary>
    public readonly Transform Marbles;

    /// <summary>
    /// Sets up an elimination race of <paramref name="marbles"/> marbles on a master line; the level and race
    /// index are those of that line, so the recording paths and signatures are the line's own.
    /// </summary>
    public HeadlessRace(int marbles, int masterLine, IPlatform platform, int seed, string dataDir, HeadlessRaceGame game)
        : this(marbles, masterLine / 5 + 1, masterLine % 5, MasterLine(masterLine), Track.LevelType.ELIMINATION, platform, seed, dataDir, game) { }

    /// <summary>
    /// Sets up a race of a level type as level <paramref name="level"/>, race <paramref name="raceIndex"/>, on the
    /// signature that <paramref name="signature"/> picks once the level data is loaded.
    /// </summary>
    public HeadlessRace(int marbles, int level, int raceIndex, Func<LevelsManager, string> signature, Track.LevelType type,
        IPlatform platform, int seed, string dataDir, HeadlessRaceGame game)
    {
        bool massive = type == Track.LevelType.MASSIVE;
        EngineLoop.Init(new EngineOptions { Headless = platform == null, DataDir = dataDir, Seed = seed }, platform ?? new HeadlessPlatform());
        SimulationControl.Reset();
        Names.Reset();
        MarbleLooks.Reset();
        Economy.Progression.ActiveLevel = level;
        Economy.Progression.RaceIndex = raceIndex;
        // a player racing a level has unlocked it: the computer marbles' power-ups and action boxes follow that
        // progress, whatever an earlier race of the process left (the special races count from none)
        bool levelRace = level < Economy.Progression.MASSIVE_LEVEL_NUMBER;
        Economy.Progression.LastUnlockedLevel = levelRace ? level : 0;
        Economy.Progression.CurrentEpisode = levelRace ? Math.Max(0, level - 1) / Economy.Progression.LEVELS_PER_EPISODE : 0;
        LevelsManager.ResetInstance();
        SharedAssets.UVsMeshColoursCached.Clear();
        TrackTemplates.RegisterAll();
        LevelsManager.loadBlockTypesLocally();
        LevelsManager.instance.loadSegmentsLocally();
        LevelsManager.instance.loadLevelsLocally();

        Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        Ball.GROUND_LIMIT = Ball.INVALID_GROUND_LIMIT;
        MarbleTemplate.Register();
        PowerupObjects.Register();
        // a marble removed or blown up bursts as in the game
        Templates.Register(scenes.BallExplosionTemplate.NAME, scenes.BallExplosionTemplate.Build);

        // the race's sounds play (into the null audio device headless) and are recorded as in the game; seeded
        // first, since the manager's variant lists draw their first pick when it is made
        Fx.SoundManagerX.SeedRandom(seed);
        scenes.LoadingScene.SoundManager();
        var driver = new GameObject("race driver").AddComponent<RaceDriver>();
        var cameraObject = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        cameraObject.AddComponent<Engine.Camera>();
        Camera = cameraObject.AddComponent<CameraFollow>();
        var light = new GameObject("light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.3f, -1f, 0.4f));
        Clock = new GameObject("clock").AddComponent<TimeManager>();

        Game = game ?? new HeadlessRaceGame();
        State = RaceState.Create(Game, Camera);
        var levels = LevelsManager.instance;
        levels.totalBalls = marbles;
        levels.track_signature = signature(levels);
        if (!levels.buildTrackFromSegmentSignatures(type)) throw new InvalidOperationException(levels.lastError);
        levels.customSignature = true; // the list built above is the level's
        State.resetAll();
        Track = State.buildLevel(type, false, true);
        if (massive)
        {
            // the race is recorded live; a massive race in the game replays a recording
            SimulationControl.EnabledAutoSimulation();
            Marbles = new GameObject("balls").Transform;
            foreach (var b in State.balls) b.Transform.SetParent(Marbles, true);
        }
        State.placeLevel(type);
        State.initTeleports();
        driver.state = State;
    }

    /// <summary>A massive race: its 100 marbles wait in the start crane of the massive track.</summary>
    public static HeadlessRace Massive(IPlatform platform, int seed, string dataDir, HeadlessRaceGame game = null) =>
        new(RaceState.MASSIVE_TOTAL_BALLS, Economy.Progression.MASSIVE_LEVEL_NUMBER, 0, _ => LevelsManager.MASSIVE_FALLBACK_SIGNATURE,
            Track.LevelType.MASSIVE, platform, seed, dataDir, game);

    static Func<LevelsManager, string> MasterLine(int line) => levels =>
        line >= 0 && line < levels.tracks_signatures.Length
            ? levels.tracks_signatures[line].Trim()
            : throw new ArgumentOutOfRangeException(nameof(line), $"the master list has lines 0 to {levels.tracks_signatures.Length - 1}");

    /// <summary>
    /// The race starts: ground limit, live positions, the race state's start and the clock; with
    /// <paramref name="recorded"/> the stepping control's recorder starts; last the race start's recording step,
    /// so that a recording made here carries the level type as a played race's does.
    /// </summary>
    public void Start(bool recorded = false, bool tutorialToo = false)
    {
        Ball.GROUND_LIMIT = Track.lowestBlockPos.Y - 3f;
        State.liftStartBars();
        State.positionsManager = new RacePositionManager(Vector3.Zero);
        State.resetScores();
        State.startGame();
        Clock.resetRaceTime();
        if (recorded) SimulationControl.StartRecording(tutorialToo);
        RaceFrames.RaceStarted(Track.type);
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
