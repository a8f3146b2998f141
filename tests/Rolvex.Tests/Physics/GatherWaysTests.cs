using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Physics;

/// <summary>
/// Which way a step gathers its sphere contacts, with helpers or on the stepping thread alone, follows the machine's
/// load: over many steps of the physics bench's scenes and of a massive race, both ways end bit for bit the same.
/// </summary>
public class GatherWaysTests : IDisposable
{
    public void Dispose() => EngineLoop.Reset();

    /// <summary>Every marble's position and velocity, bit for bit, every 20 steps.</summary>
    static List<string> Trail(Func<IEnumerable<System.Numerics.Vector3>> state, Action step, int steps)
    {
        var trail = new List<string>();
        for (int i = 1; i <= steps; i++)
        {
            step();
            if (i % 20 != 0) continue;
            trail.Add(string.Join(";", state().Select(v => $"{v.X:R} {v.Y:R} {v.Z:R}")));
        }
        return trail;
    }

    /// <summary>Gathers every step of the run with helpers (forced) or alone; the contacts registered as they were gathered.</summary>
    static void Way(bool shared)
    {
        var contacts = PhysicsWorld.Current.Contacts;
        contacts.AlwaysShared = shared;
        contacts.OneThread = !shared;
    }

    static (List<string> trail, long early) BenchScene(int count, float spacing, bool shared)
    {
        TestEngine.Init();
        Rolvex.Engine.Physics.AutoSimulation = false;
        WindingPipe.Track();
        var marbles = WindingPipe.Marbles(count, spacing);
        Way(shared);
        var trail = Trail(() => marbles.SelectMany(m => new[] { m.Position, m.Velocity }), () => Rolvex.Engine.Physics.Simulate(Time.FixedStep), 900);
        long early = PhysicsWorld.Current.Contacts.RegisteredEarly;
        EngineLoop.Reset();
        return (trail, early);
    }

    [Theory]
    [InlineData(100, 2f)]
    [InlineData(40, 0.45f)] // a crowd: marbles meeting all along
    public void The_bench_scene_gathered_with_helpers_ends_as_gathered_alone(int count, float spacing)
    {
        var shared = BenchScene(count, spacing, true);
        var alone = BenchScene(count, spacing, false);
        if (GatherCrew.Shared.Size > 0) Assert.True(shared.early > 0, "no sphere was registered as it was gathered");
        Assert.Equal(0, alone.early);
        Assert.Equal(alone.trail, shared.trail);
    }

    static List<string> MassiveRace(bool shared)
    {
        Log.ToConsole = false;
        var race = HeadlessRace.Massive(null, 5, TestEngine.NewTempDir("rolvex-gather-ways"));
        var crane = StarterBucket.Of(race.Track);
        foreach (var b in race.State.balls) b.setKinematic(true);
        crane.initialise(race.Marbles);
        crane.setCraneRotation(new System.Numerics.Vector3(0f, 90f, 0f));
        Way(shared);
        while (!crane.hasReleasedBalls()) race.Step();
        foreach (var b in race.State.balls) b.setKinematic(false);
        race.Start();
        var trail = Trail(() => race.State.balls.SelectMany(b => new[] { b.getRigibody().Position, b.getRigibody().Velocity }), race.Step, 20 * 60);
        EngineLoop.Reset();
        return trail;
    }

    [Fact]
    public void A_massive_race_gathered_with_helpers_ends_as_gathered_alone() => Assert.Equal(MassiveRace(false), MassiveRace(true));
}
