using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Rolvex.Tests.Support;

namespace Rolvex.Tests.Powerups;

/// <summary>
/// A flat floor with real marbles on the physics engine, a race state over them and the race's step in every
/// physics step. Marbles roll along +z in lanes 2 apart; the first one made is the player's marble unless told.
/// </summary>
public sealed class FlatTrack
{
    sealed class Driver : Component
    {
        public RaceState state;
        public override void FixedUpdate()
        {
            if (SimulationControl.simulationInProgress) state.process(Time.FixedDeltaTime);
        }
    }

    public const float Speed = 4f;
    public readonly RaceState State;
    public readonly TestRaceGame Game = new();
    public readonly Block Straight;
    public float Seconds { get; private set; }

    public FlatTrack(int seed = 5, int activeLevel = 40)
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = TestEngine.NewTempDir("rolvex-flat-track"), Seed = seed }, new HeadlessPlatform());
        SimulationControl.Reset();
        RaceState.Clear();
        Rolvex.Economy.Progression.ActiveLevel = activeLevel;
        Rolvex.Economy.Progression.LastUnlockedLevel = activeLevel;
        Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        Ball.GROUND_LIMIT = Ball.INVALID_GROUND_LIMIT;
        MarbleTemplate.Register();
        PowerupObjects.Register();

        var floor = new GameObject("floor") { Layer = LayerMask.NameToLayer("Tube") };
        floor.AddComponent<MeshCollider>().SetTriangles(FloorGrid(-30f, 30f, -20f, 180f, 2f, out var triangles), triangles);
        // the block the marbles are on (a block of its own: the track's blocks manage their colliders)
        Straight = new GameObject("straight").AddComponent<Block>();
        Straight.typeDto = new Rolvex.JsonDtos.BlockTypeDto { name = "PIPE_STRAIGHT" };
        Straight.minSpeed = Block.BlockMinSpeed.MIN_SPEED_ZERO;
        Straight.path = new PathSegment { block = Straight, step = 1 };

        State = RaceState.Create(Game);
        var trackObject = new GameObject("track");
        var track = trackObject.AddComponent<Track>();
        track.type = Track.LevelType.ELIMINATION;
        track.initialised = true;
        trackObject.SetActive(true);
        State.current_level = track;
        State.raceRunning = true;
        State.raceFinished = false;
        new GameObject("driver").AddComponent<Driver>().state = State;
    }

    /// <summary>A marble from the marble template in a lane, rolling along +z; its loadout holds only <paramref name="loadout"/>.</summary>
    public Ball Marble(float lane, float z = 0f, params PowerupType[] loadout)
    {
        var go = Templates.Instantiate(MarbleTemplate.NAME);
        var ball = go.GetComponent<Ball>();
        ball.meshID = (byte)State.balls_fallingdown.Count;
        ball.initialiseIndex(State.balls_fallingdown.Count);
        var body = ball.getRigibody();
        body.Position = new Vector3(lane, Ball.DEFAULT_SIZE / 2f + 0.01f, z);
        body.Velocity = new Vector3(0f, 0f, Speed);
        ball.currentPath = Straight.path;
        for (int i = 0; i < AILoadout.SLOTS; i++) ball.aiLoadout.slots[i] = i < loadout.Length ? loadout[i] : PowerupType.INVALID;
        State.balls_fallingdown.Add(ball);
        State.balls = State.balls_fallingdown.ToArray();
        State.totalRacingBallsStarted = State.balls_fallingdown.Count;
        if (State.selectedBall == null) State.selectedBall = State.selectedGroupBall = ball;
        return ball;
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            EngineLoop.Frame(1f / 60f);
            Seconds += 1f / 60f;
        }
    }

    /// <summary>Every kind's cooldown over for the computer marbles (their start cooldowns are filled at their first frame).</summary>
    public void CooldownsOver()
    {
        foreach (var b in State.balls_fallingdown) b.powerups.updatePowerUpTimers(100f);
    }

    /// <summary>An upward-facing grid of triangles at height 0.</summary>
    static Vector3[] FloorGrid(float x0, float x1, float z0, float z1, float cell, out int[] triangles)
    {
        int nx = (int)((x1 - x0) / cell), nz = (int)((z1 - z0) / cell);
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= nx; i++)
            for (int k = 0; k <= nz; k++) v.Add(new Vector3(x0 + i * cell, 0f, z0 + k * cell));
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                int a = i * (nz + 1) + k, b = a + 1, c = a + nz + 1, d = c + 1;
                idx.AddRange(new[] { a, b, c, b, d, c });
            }
        triangles = idx.ToArray();
        return v.ToArray();
    }

    public static float Speedometer(Ball b) => b.getRigibody().Velocity.Length();
    public static Vector3 Pos(Ball b) => b.getRigibody().Position;
}
