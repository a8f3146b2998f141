using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Tests.Obstacles;

/// <summary>A bare headless scene with the track and marble templates: obstacle blocks and real marbles on the physics engine.</summary>
public sealed class ObstacleWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();

    public ObstacleWorld()
    {
        Log.ToConsole = false;
        SimulationControl.Reset();
        RaceState.Clear();
        SharedAssets.UVsMeshColoursCached.Clear();
        TrackTemplates.RegisterAll();
        LevelsManager.blockTypeDtos = BlockKit.TypeRecords.ToList();
        Ball.BALL_LAYER = LayerMask.NameToLayer("Ball");
        Ball.GHOST_BALL_LAYER = LayerMask.NameToLayer("GhostBall");
        Ball.GROUND_LIMIT = Ball.INVALID_GROUND_LIMIT;
        MarbleTemplate.Register();
    }

    /// <summary>An obstacle block of a type in the scene, under a segment object, woken.</summary>
    public GameObject Block(string type, Vector3 at = default)
    {
        var segment = new GameObject("segment " + type).AddComponent<Segment>();
        var go = Templates.Instantiate(type);
        go.Transform.SetParent(segment.Transform, false);
        go.Transform.LocalPosition = at;
        var block = go.GetComponent<Block>();
        block.typeDto = BlockKit.TypeRecord(type);
        block.segment = segment;
        Engine.Frames(1);
        return go;
    }

    /// <summary>A real marble on the physics engine.</summary>
    public Ball Marble(Vector3 at, int index = 0)
    {
        var go = MarbleTemplate.Build();
        var ball = go.GetComponent<Ball>();
        ball.initialiseIndex(index);
        ball.getRigibody().Position = at;
        return ball;
    }

    /// <summary>A race state whose racing list is the given marbles, the first one the player's.</summary>
    public RaceState Race(params Ball[] marbles) => Rolvex.Tests.Race.RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, marbles);

    public void Seconds(float s) => Engine.Frames((int)MathF.Round(s * 60f));

    public void Dispose() => Engine.Dispose();
}
