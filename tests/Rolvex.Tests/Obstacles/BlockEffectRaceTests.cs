/*
 * Plays races on master lines chosen for the blocks they contain and checks what those blocks do
 * to the marbles. Two tests step the race until it finishes or a frame limit is reached, collect
 * what they see on the marbles, and assert afterwards. The flipper test steps once and then calls
 * Kick itself. The sound checks create a sound manager before the race starts and read the static
 * Engine.Audio.Recorder.
 */
using Rolvex.Fx;
using Rolvex.Race;
using Rolvex.Tests.Fx;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>What the blocks a marble rolls onto in a played race do to it: booster strength, camera rule, size rings, flipper sound.</summary>
public class BlockEffectRaceTests
{
    [Fact]
    public void Each_block_a_racing_marble_takes_sets_its_booster_strength_and_whether_the_camera_treats_it_as_generic()
    {
        // a line with the paddle axis, a funnel and rails
        int line = MasterLines.With("SHUFFLER_PADDLE_AXIS").Intersect(MasterLines.With("TANK_FUNNEL_2TO1", "TANK_FUNNEL_3TO1"))
            .Intersect(MasterLines.With("RAIL_STRAIGHT", "RAIL_RAMP", "RAIL_CURVE_L", "RAIL_CURVE_R")).First();
        var h = new RaceHarness(6, line).WithoutPowerups();
        var seen = new Dictionary<string, (float power, bool generic)>();
        h.Start();
        // The limit of 14,400 frames ends the loop if the race does not finish.
        while (!h.State.raceFinished && h.Frames < 240 * 60)
        {
            h.Step();
            foreach (var b in h.State.balls)
            {
                var block = b.getCurrentBlock();
                // Marbles between blocks or past the finish line have no block effect to compare.
                if (block == null || b.reachedFinishLine) continue;
                string type = block.typeDto.name;
                var now = (b.extraPowerAddedToSpeedBooster, b.isCurrectBlockGeneric());
                // Each later sighting of a block type must match the first, whichever marble it
                // is, so one stored entry speaks for the type.
                if (seen.TryGetValue(type, out var before)) Assert.Equal(before, now);
                else seen[type] = now;
            }
        }
        foreach (var (type, (power, generic)) in seen)
        {
            // Examples: SHUFFLER_PADDLE_AXIS expects 4 and not generic, RAIL_CURVE_L expects 2 and
            // generic, and a PIPE_ block expects 1 and generic.
            float expected = type == "SHUFFLER_PADDLE_AXIS" ? 4f : type.StartsWith("RAIL") ? 2f : 1f;
            Assert.True(expected == power, $"{type}: booster ×{power}");
            bool notGeneric = type.StartsWith("TANK_FUNNEL_") || type.StartsWith("SHUFFLER_") || type == "FINISH_BASKET";
            Assert.True(generic == !notGeneric, $"{type}: generic {generic}");
        }
        // The loop above checks just the types that were met, so these lines make sure that the
        // interesting ones were among them.
        Assert.Contains("SHUFFLER_PADDLE_AXIS", seen.Keys);
        Assert.Contains(seen.Keys, k => k.StartsWith("TANK_FUNNEL_"));
        Assert.Contains(seen.Keys, k => k.StartsWith("RAIL"));
        Assert.Contains(seen.Keys, k => k.StartsWith("PIPE_"));
    }

    [Fact]
    public void Marbles_rolling_under_the_hump_are_shrunk_by_its_first_ring_and_grown_back_by_its_second()
    {
        int line = MasterLines.With("SHUFFLER_HUMP").First();
        // Powerups are off so that a marble at BallPowerups.SHRINK_SIZE owes its size to the ring.
        var h = new RaceHarness(6, line).WithoutPowerups();
        SoundTestWorld.MakeManager();
        var hump = h.Track.allBLocks.First(b => b.typeDto.name == "SHUFFLER_HUMP");
        var shrunkAt = new Dictionary<int, System.Numerics.Vector3>();
        var grownBack = new HashSet<int>();
        h.Start();
        while (!h.State.raceFinished && h.Frames < 240 * 60)
        {
            h.Step();
            foreach (var b in h.State.balls)
            {
                float s = b.Transform.LocalScale.X;
                // TryAdd keeps the position of the first frame at the small size. A marble counts
                // as grown back only after it has shrunk, since it also has the default size
                // before the hump.
                if (MathF.Abs(s - BallPowerups.SHRINK_SIZE) < 1e-4f) shrunkAt.TryAdd(b.index, b.Transform.Position);
                else if (shrunkAt.ContainsKey(b.index) && MathF.Abs(s - Ball.DEFAULT_SIZE) < 1e-4f) grownBack.Add(b.index);
            }
        }
        // Assert.All passes on an empty collection, so a minimum number is required first.
        Assert.True(shrunkAt.Count >= 3, $"{shrunkAt.Count} marbles shrank");
        // shrunk inside the hump piece (4 units long), and each of them back at full size further on
        Assert.All(shrunkAt.Values, p => Assert.True(System.Numerics.Vector3.Distance(p, hump.Transform.Position) < 5f, $"shrunk at {p}, hump at {hump.Transform.Position}"));
        // Both sides are sorted because neither collection promises an order. Equality means that
        // every marble that shrank also grew back.
        Assert.Equal(shrunkAt.Keys.OrderBy(k => k), grownBack.OrderBy(k => k));
        var played = Engine.Audio.Recorder.Played.Select(p => p.Clip).ToList();
        Assert.Contains(SoundManagerX.EventName(SoundManagerX.SoundClipId.BALL_SIZE_REDUCE), played);
    }

    [Fact]
    public void A_pinball_flipper_kicking_a_racing_marble_plays_its_sound_from_the_flipper_itself()
    {
        int line = MasterLines.With("SHUFFLER_PINBALL").First();
        var h = new RaceHarness(2, line).WithoutPowerups();
        SoundTestWorld.MakeManager();
        h.Start();
        h.Step();
        var flippers = h.Track.GameObject.GetComponentsInChildren<PinballFlipper>(true);
        // With no flippers the loop below would check nothing and still pass.
        Assert.NotEmpty(flippers);
        foreach (var f in flippers)
        {
            Assert.NotNull(f.audioSource);
            Assert.Same(f.GameObject, f.audioSource.GameObject);
            // Cleared before each kick, so that the single sound found below belongs to this
            // flipper.
            Engine.Audio.Recorder.Clear();
            f.Kick(h.State.balls[0], new System.Numerics.Vector3(0, 0, 1));
            // Exactly one clip with the flipper prefix must have played; other sounds are ignored.
            var sound = Assert.Single(Engine.Audio.Recorder.Played, p => p.Clip.StartsWith(SoundManagerX.SOUND_FLIPPER));
            Assert.Same(f.audioSource, sound.Source);
        }
    }
}
