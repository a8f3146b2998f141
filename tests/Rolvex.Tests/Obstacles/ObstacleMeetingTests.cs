using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Obstacles;

/// <summary>
/// Seeded races over the master lines that carry each moving obstacle: the marbles in the lane meet the obstacle's
/// moving parts (solid contacts with a body that moves), and every race finishes.
/// </summary>
public class ObstacleMeetingTests
{
    readonly ITestOutputHelper output;
    public ObstacleMeetingTests(ITestOutputHelper output) { this.output = output; }

    public static readonly string[] MovingKinds =
    {
        "SHUFFLER_SLIDING_BARS", "SHUFFLER_PISTON", "SHUFFLER_PADDLE_AXIS", "SHUFFLER_BLADE_WHEEL", "SHUFFLER_TILT_BARS",
        "SHUFFLER_TURBINE", "SHUFFLER_HAUNTED_PUPPET", "SHUFFLER_MOUSE_DOOR", "SHUFFLER_SPRING_BOX", "SHUFFLER_GIANT_FAN",
        "SHUFFLER_CUP", "SHUFFLER_CLAW", "SHUFFLER_STAR_LIFT", "SHUFFLER_PINBALL", "SHUFFLER_FLASH_PLATE",
        "SHUFFLER_SMALL_PISTONS", "SHUFFLER_MIXER", "SHUFFLER_SPINNER", "SHUFFLER_CRAYONS", "SHUFFLER_ROULETTE_RAKE",
        "SHUFFLER_SPOON", ObstacleKinds.PISTON_LARGE,
    };

    /// <summary>Races every line that carries the kind (at most four, 6 marbles, seeded) and counts the marbles that met its moving parts.</summary>
    static (List<int> lines, int met, List<string> stalls) Meet(string kind)
    {
        var lines = MasterLines.With(kind).Take(4).ToList();
        int met = 0;
        var stalls = new List<string>();
        foreach (int line in lines)
        {
            var h = new RaceHarness(6, line, seed: 5);
            var logs = h.State.balls.Select(b => b.GameObject.AddComponent<MeetingLog>()).ToList();
            h.Start();
            if (!h.RunUntilFinished(240f))
                stalls.Add($"line {line}: " + string.Join(", ", h.State.balls_fallingdown.Where(b => !h.Game.finishers.Contains(b))
                    .Select(b => $"{b.getCurrentBlock()?.typeDto?.name} at {b.getRigibody().Position}")));
            met += logs.Count(l => l.met.Any(b => b.typeDto.name == kind));
        }
        return (lines, met, stalls);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_marbles_meet_the_moving_parts_of_each_obstacle_and_every_race_finishes(string kind)
    {
        var (lines, met, stalls) = Meet(kind);
        output.WriteLine($"| {kind} | {string.Join(", ", lines)} | {met} |");
        Assert.NotEmpty(lines);
        Assert.True(stalls.Count == 0, string.Join("\n", stalls));
        Assert.True(met > 0, $"{kind}: no marble met its moving parts on lines {string.Join(", ", lines)}");
    }

    public static TheoryData<string> Kinds
    {
        get
        {
            var d = new TheoryData<string>();
            foreach (var k in MovingKinds) d.Add(k);
            return d;
        }
    }
}

/// <summary>Notes, on a marble, every obstacle whose moving parts it touched: a collider on a body of an obstacle block.</summary>
internal sealed class MeetingLog : Component
{
    public readonly HashSet<Block> met = new();
    public override void OnCollisionEnter(object contact)
    {
        if (contact is not Collision c || c.Collider.AttachedRigidbody is not { } body || body.GameObject.GetComponent<Ball>() != null) return;
        for (var t = c.Collider.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Block>() is { } b && (ObstacleKinds.IsObstacle(b.typeDto?.name ?? "") || ObstacleKinds.IsThreeLanes(b.typeDto?.name ?? "")))
            {
                met.Add(b);
                return;
            }
    }
}
