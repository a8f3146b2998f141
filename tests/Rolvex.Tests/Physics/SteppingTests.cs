using System.Diagnostics;
using System.Numerics;
using Rolvex.Engine;
using Xunit;
using P = Rolvex.Engine.Physics;

namespace Rolvex.Tests.Physics;

public class SteppingTests : PhysicsTestBase
{
    sealed class StepCounter : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void With_automatic_stepping_off_the_world_moves_only_on_request_and_callbacks_come_inside_the_request()
    {
        var trigger = Box(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 0.6f, 4f), "volume");
        trigger.IsTrigger = true;
        var marble = Marble(new Vector3(0f, 0.4f, 0f));
        var log = marble.GameObject.AddComponent<EventLog>();
        var counter = marble.GameObject.AddComponent<StepCounter>();
        Frames(3);
        float y = marble.Position.Y;
        Assert.True(y < 0.4f);

        P.AutoSimulation = false;
        Frames(10);
        Assert.Equal(13, counter.Steps);
        Assert.Equal(y, marble.Position.Y);
        Assert.Empty(log.Triggers);

        int simulated = 0;
        while (log.Triggers.Count == 0 && simulated < 60) { P.Simulate(Time.FixedStep); simulated++; }
        Assert.Equal("enter", log.Triggers[0].Phase); // delivered before Simulate returned
        Assert.True(marble.Position.Y < y);
        Assert.Equal(13, counter.Steps);
    }

    static List<Vector3> Race(int count = 6) => Ends(Crowd(count, 240));

    /// <summary>count marbles sent down the half pipe, run for the given frames.</summary>
    static List<Rigidbody> Crowd(int count, int frames)
    {
        new HalfPipe();
        var marbles = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var (p, t) = HalfPipe.Centre(1f + 0.4f * i);
            var m = Marble(p + new Vector3(0f, -0.2f + 0.03f * i, 0.05f * (i % 3 - 1)), "m" + i);
            m.Velocity = t * (2f + i % 6);
            marbles.Add(m);
        }
        Frames(frames);
        return marbles;
    }

    static List<Vector3> Ends(List<Rigidbody> marbles) => marbles.Select(m => m.Position).Concat(marbles.Select(m => m.Velocity)).ToList();

    [Fact]
    public void Two_identical_headless_runs_give_identical_positions()
    {
        var first = Race();
        EngineLoop.Reset();
        Support.TestEngine.Init();
        var second = Race();
        Assert.Equal(first, second);
    }

    /// <summary>Runs the race as the world chooses (helpers from 24 marbles on), then again on the stepping thread
    /// alone: both end the same, and only the first registered contacts as they were gathered.</summary>
    static void EndsAsOnOneThread<T>(Func<List<T>> race)
    {
        var shared = race();
        // the second step tries the helpers whatever the first cost, and a trial comes every few steps after
        if (GatherCrew.Shared.Size > 0) Assert.True(PhysicsWorld.Current.Contacts.RegisteredEarly > 0, "no sphere was registered as it was gathered");
        EngineLoop.Reset();
        Support.TestEngine.Init();
        PhysicsWorld.Current.Contacts.OneThread = true;
        var alone = race();
        Assert.Equal(0, PhysicsWorld.Current.Contacts.RegisteredEarly);
        Assert.Equal(alone, shared);
    }

    [Fact]
    public void A_crowd_whose_contacts_are_found_on_several_threads_ends_as_one_found_on_one_thread() => EndsAsOnOneThread(() => Race(40));

    /// <summary>40 marbles, of which all but 10 are set aside for a while and then put back: the spheres to gather
    /// fall below and rise above the count that calls helpers between one step and the next.</summary>
    static List<Vector3> ThinnedRace()
    {
        var marbles = Crowd(40, 60);
        foreach (var m in marbles.Skip(10)) m.GameObject.SetActive(false);
        Frames(30);
        foreach (var m in marbles.Skip(10)) m.GameObject.SetActive(true);
        Frames(60);
        return Ends(marbles);
    }

    [Fact]
    public void A_crowd_thinned_below_the_helpers_count_and_filled_again_ends_as_one_found_on_one_thread() => EndsAsOnOneThread(ThinnedRace);

    /// <summary>40 marbles dropped on to a bouncy half pipe, block by block, with a box tumbling among them: held
    /// bounces, snaps, new arbiters and marbles meeting mid-run, next to marbles that only roll on. Their end states
    /// and every contact callback they had, with its points, bit for bit.</summary>
    static List<string> BouncyDrop()
    {
        var told = new List<string>();
        var pipe = new HalfPipe();
        var bouncy = new PhysicsMaterial("bouncy") { Bounciness = 0.6f };
        foreach (var block in pipe.Blocks) block.Material = bouncy;
        var marbles = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var (p, t) = HalfPipe.Centre(1f + 0.7f * i);
            var m = Marble(p + new Vector3(0.05f * (i % 3 - 1), 0.3f + 0.15f * (i % 7), 0f), "m" + i);
            m.Velocity = t * (1f + i % 4) - new Vector3(0f, 3f * (i % 2), 0f);
            marbles.Add(m);
        }
        var box = Box(HalfPipe.Centre(8f).point + new Vector3(0f, 0.6f, 0f), new Vector3(0.3f), "tumbler");
        box.GameObject.AddComponent<Rigidbody>().Mass = 20f;
        var logs = marbles.Select(m => m.GameObject.AddComponent<EventLog>()).ToList();
        for (int f = 0; f < 150; f++)
        {
            Frames(1);
            for (int i = 0; i < logs.Count; i++)
                foreach (var (phase, c) in logs[i].Contacts)
                    told.Add($"{f} m{i} {phase} {c.Collider.GameObject.Name} " +
                             string.Join(" ", c.Contacts.Select(p => $"{Exact(p.Point)} {Exact(p.Normal)} {p.Separation:R}")));
            foreach (var log in logs) log.Contacts.Clear();
        }
        told.AddRange(Ends(marbles).Select(Exact));
        return told;
    }

    static string Exact(Vector3 v) => $"{v.X:R} {v.Y:R} {v.Z:R}";

    [Fact]
    public void A_bouncy_crowd_whose_contacts_are_registered_partly_on_several_threads_ends_as_one_found_on_one_thread() => EndsAsOnOneThread(BouncyDrop);

    [Fact]
    public void A_race_whose_passes_are_timed_ends_as_one_untimed_and_every_pass_and_library_phase_is_given()
    {
        var untimed = Race(40);
        EngineLoop.Reset();
        Support.TestEngine.Init();
        var times = PhysicsWorld.Timing = new StepTimes();
        try
        {
            var timed = Race(40);
            Assert.Equal(untimed, timed);
        }
        finally { PhysicsWorld.Timing = null; }
        Assert.True(times.Steps >= 240, $"{times.Steps} steps timed");
        var samples = times.Samples().ToList();
        Assert.Equal(StepTimes.PassCount + (int)Jitter2.World.Timings.Last + (int)Jitter2.Collision.DynamicTree.Timings.Last, samples.Count);
        Assert.All(samples, s => Assert.Equal(times.Steps, s.samples.Count));
        // more than half the steps took time: the median is above zero
        foreach (var pass in new[] { "Gather", "Register", "Library", "library Solve" })
            Assert.True(samples.Single(m => m.name == pass).samples.Count(x => x > 0) > times.Steps / 2, pass + " took no time");
    }

    /// <summary>Marbles dropped in a heap three deep, so that their overlapping pairs run into hundreds.</summary>
    static List<Vector3> Heap(int count)
    {
        new HalfPipe();
        var marbles = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var (p, t) = HalfPipe.Centre(1f + 0.1f * i);
            var m = Marble(p + new Vector3(0.02f * (i % 5 - 2), -0.2f + 0.36f * (i % 3), 0f), "m" + i);
            m.Velocity = t * (2f + i % 4);
            marbles.Add(m);
        }
        Frames(240);
        return marbles.Select(m => m.Position).Concat(marbles.Select(m => m.Velocity)).ToList();
    }

    /// <summary>
    /// The pair set's size and pairs, and its pairs once those gone stale are dropped: the library drops them a few
    /// slots a step, so how many are still held depends on where they sit, which the body ids numbered in earlier
    /// tests decide.
    /// </summary>
    static (int size, int pairs, int live) LivePairs()
    {
        var tree = PhysicsWorld.Current.Tree;
        var (size, pairs) = tree.HashSetInfo;
        var prune = typeof(Jitter2.Collision.DynamicTree).GetMethod("PruneInvalidPairs", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        Assert.NotNull(prune);
        for (int i = 0; i < 256; i++) prune.Invoke(tree, null);
        var (_, live) = tree.HashSetInfo;
        return (size, pairs, live);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(60)] // past the fewest slots: the library grows the set, and it is trimmed again
    public void The_broad_phase_pair_set_is_kept_to_the_slots_its_pairs_need_and_the_race_ends_as_at_the_library_s_size(int count)
    {
        Assert.True(PairSlots.Supported, "the library's pair set is no longer laid out as expected");
        var trimmed = count > 6 ? Heap(count) : Race(count);
        var (trimmedSize, trimmedPairs, trimmedLive) = LivePairs();
        EngineLoop.Reset();
        Support.TestEngine.Init();
        PhysicsWorld.Current.PairSlots.Off = true;
        var full = count > 6 ? Heap(count) : Race(count);
        var (fullSize, _, fullLive) = LivePairs();

        Assert.Equal(full, trimmed);
        Assert.Equal(fullLive, trimmedLive);
        Assert.True(count < 60 || trimmedPairs > PairSlots.Fewest / 2, $"{trimmedPairs} pairs do not outgrow {PairSlots.Fewest} slots");
        Assert.Equal(PairSlots.Wanted(trimmedPairs), trimmedSize);
        Assert.True(trimmedSize * 4 <= fullSize, $"{trimmedSize} slots against the library's {fullSize}");
    }

    [Fact]
    public void A_crowd_whose_broad_phase_is_regrouped_on_every_step_ends_as_one_regrouped_every_few_steps()
    {
        var everyFew = Heap(60);
        EngineLoop.Reset();
        Support.TestEngine.Init();
        PhysicsWorld.Current.TreeUpkeepEveryStep = true;
        var everyStep = Heap(60);
        Assert.Equal(everyStep, everyFew);
    }

    [Fact]
    public void Five_hundred_disabled_mesh_colliders_add_nothing_measurable_to_a_step()
    {
        new HalfPipe();
        for (int i = 0; i < 6; i++) Marble(HalfPipe.Centre(1f + 3f * i).point - new Vector3(0f, 0.2f, 0f)).Velocity = HalfPipe.Centre(1f).tangent * 4f;
        P.AutoSimulation = false;
        for (int i = 0; i < 30; i++) P.Simulate(Time.FixedStep);
        double baseline = QuickStep();
        int proxies = PhysicsWorld.Current.Tree.Proxies.Count;

        for (int copy = 0; copy < 10; copy++) new HalfPipe(40f, 0.8f, 0.2f, 12); // 50 blocks each, over the track
        var all = MeshColliders();
        Assert.Equal(510, all.Count);
        P.Simulate(Time.FixedStep);
        foreach (var m in all.Skip(10)) m.Enabled = false; // the ten blocks of the track stay
        Assert.Equal(proxies, PhysicsWorld.Current.Tree.Proxies.Count);
        double withDisabled = QuickStep();
        Assert.True(withDisabled < baseline * 1.5 + 0.02, $"{withDisabled:0.000} ms against {baseline:0.000} ms");
    }

    static List<MeshCollider> MeshColliders() =>
        SceneManager.ActiveScene.Roots.Select(r => r.GetComponent<MeshCollider>()).Where(m => m != null).ToList();

    /// <summary>The first quartile of 150 step times: steady against other work on the machine.</summary>
    static double QuickStep()
    {
        var samples = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 150; i++)
        {
            sw.Restart();
            P.Simulate(Time.FixedStep);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        samples.Sort();
        return samples[samples.Count / 4];
    }
}
