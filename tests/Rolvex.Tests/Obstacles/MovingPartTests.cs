using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The moving parts of the obstacles are solid and their colliders follow the animation, with real marbles.</summary>
public class MovingPartTests
{
    const float Radius = KitConstants.MARBLE_RADIUS;

    public static TheoryData<string, string, float> Platforms => new()
    {
        { "SHUFFLER_PISTON", "head", 0.05f },
        { "SHUFFLER_SMALL_PISTONS", "pistons/piston1", 0.06f },
        { "SHUFFLER_FLASH_PLATE", "flash_gordon_plate", 0.02f },
        { "SHUFFLER_CLAW", "claw", 0.04f },
    };

    /// <summary>A marble dropped onto a part lands on it and rides it while it moves, instead of falling into the lane.</summary>
    [Theory, MemberData(nameof(Platforms))]
    public void A_marble_dropped_onto_a_moving_part_lands_on_it_and_rides_it(string kind, string part, float halfHeight)
    {
        using var w = new ObstacleWorld();
        var block = w.Block(kind);
        block.GetComponent<IShuffler>().register();
        var top = block.Transform.Find(part);
        var marble = w.Marble(top.Position + new Vector3(0, 0.5f, 0));
        w.Race(marble);
        var body = marble.getRigibody();
        w.Seconds(0.5f);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            w.Engine.Frames(1);
            float gap = body.Position.Y - (top.Position.Y + halfHeight + Radius);
            Assert.True(MathF.Abs(gap) < 0.06f, $"{kind}: frame {i}, the marble is {gap:F3} off the part's top at {body.Position}");
            lowest = MathF.Min(lowest, top.Position.Y);
            highest = MathF.Max(highest, top.Position.Y);
        }
        if (kind.Contains("PISTON")) Assert.True(highest - lowest > 0.1f, $"{kind}: the part moved {highest - lowest:F3}");
    }

    /// <summary>How far down the lane a marble resting under the paddle wheel gets in a second and a half.</summary>
    static float PaddledDistance(bool solid)
    {
        using var w = new ObstacleWorld();
        var block = w.Block("SHUFFLER_PADDLE_AXIS");
        block.GetComponent<Block>().enableCollider(true, false);
        foreach (var c in block.Transform.Find("Shuffler08_Axis").GameObject.GetComponentsInChildren<BoxCollider>()) c.Enabled = solid;
        var axis = block.Transform.Find("Shuffler08_Axis").Position;
        var rest = axis - new Vector3(0, 0.12f + ObstacleTemplates.PADDLE_AXIS_LIFT + KitConstants.DOT_DEPTH, 0);
        var marble = w.Marble(rest + new Vector3(0, 0.02f, 0));
        w.Race(marble);
        var body = marble.getRigibody();
        var down = block.Transform.TransformDirection(-Vector3.UnitZ);
        w.Seconds(1.5f);
        return Vector3.Dot(body.Position - rest, down);
    }

    [Fact]
    public void The_paddles_push_a_marble_on_down_the_lane_where_it_used_to_roll_through_them()
    {
        float rolled = PaddledDistance(solid: false), pushed = PaddledDistance(solid: true);
        Assert.True(pushed > rolled + 0.2f, $"with the paddles {pushed:F3} m, without {rolled:F3} m");
    }
}
