using Rolvex.Tests.Support;
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Tests.Race;

/// <summary>A fresh headless engine with the race's static state reset, and marbles on fake bodies.</summary>
public static class RaceTestWorld
{
    public static void Init()
    {
        Log.ToConsole = false;
        var dir = Path.Combine(TestEngine.RunDir, "rolvex-race-tests");
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = dir, Seed = 7 }, new HeadlessPlatform());
        SimulationControl.Reset();
        RaceState.Clear();
        Names.Reset();
        Ball.GROUND_LIMIT = Ball.INVALID_GROUND_LIMIT;
        Rolvex.Economy.Progression.ActiveLevel = -1;
    }

    public static Ball MakeBall(int index = 0, Vector3 position = default)
    {
        var go = new GameObject("marble" + index);
        var body = go.AddComponent<FakeBallBody>();
        body.Position = position;
        var ball = go.AddComponent<Ball>();
        ball.initialiseIndex(index);
        ball.setMassBasedOnMeshID();
        return ball;
    }

    public static FakeBallBody Body(this Ball ball) => (FakeBallBody)ball.getRigibody();

    /// <summary>A race state of one level type whose racing list is the given marbles, the first one selected.</summary>
    public static RaceState MakeRace(Track.LevelType type, params Ball[] marbles)
    {
        var state = RaceState.Create(null);
        var track = new GameObject("track").AddComponent<Track>();
        track.type = type;
        state.current_level = track;
        state.balls = marbles;
        state.balls_fallingdown = marbles.ToList();
        state.selectedBall = state.selectedGroupBall = marbles.Length > 0 ? marbles[0] : null;
        state.totalRacingBallsStarted = marbles.Length;
        return state;
    }
}
