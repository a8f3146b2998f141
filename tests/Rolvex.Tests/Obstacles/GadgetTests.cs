/*
 * Covers three timed gadgets by driving them step by step and reading their state: the crane
 * through Step, the piano keys through Press and simulated seconds, and the ring view through
 * Tick. The expected numbers depend on the step sizes used here, so a change to either must be
 * matched in the other.
 */
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Obstacles;

/// <summary>The crane of a massive race, the piano keys and the teleport's rings.</summary>
public class GadgetTests
{
    [Theory]
    [InlineData(100f)]
    [InlineData(300f)]
    public void The_crane_opens_in_its_second_turn_at_the_recorded_angle_less_twelve_steps(float recorded)
    {
        RaceTestWorld.Init();
        var crane = new GameObject("crane").AddComponent<StarterBucket>();
        crane.setCraneRotation(new System.Numerics.Vector3(0, recorded, 0));
        // For a recorded 100 the target is 360 + 100 - 14.4 = 445.6 degrees, and for 300 it is
        // 645.6, both past the first full turn.
        Assert.Equal(360f + recorded - 14.4f, crane._targetAngle, 3);
        float turned = 0f;
        // The limit of 1000 degrees ends the loop if the crane stays shut; the range below allows
        // an overshoot of one step.
        while (!crane.hasReleasedBalls() && turned < 1000f) { crane.Step(); turned += crane.ROT; }
        Assert.True(crane.open);
        Assert.InRange(turned, 360f + recorded - 14.4f, 360f + recorded - 14.4f + crane.ROT);
    }

    [Fact]
    public void A_crane_without_a_recorded_rotation_turns_on_and_never_opens()
    {
        RaceTestWorld.Init();
        var crane = new GameObject("crane").AddComponent<StarterBucket>();
        for (int i = 0; i < 2000; i++) crane.Step();
        Assert.False(crane.open);
    }

    [Fact]
    public void Piano_keys_sound_a_rising_run_at_most_every_tenth_of_a_second_and_lift_after_two_seconds()
    {
        using var w = new ObstacleWorld();
        var piano = w.Block("SHUFFLER_PIANO");
        var keys = piano.GetComponent<Shuffler06>().keys.Select(k => k.GameObject.GetComponent<PianoKey>()).ToArray();
        var m = RaceTestWorld.MakeBall(0);
        keys[0].Press(m);
        Assert.Equal(1, PianoKey.keySoundIndex);
        keys[1].Press(m);                         // within 0.1 s: pressed without a note
        Assert.Equal(1, PianoKey.keySoundIndex);
        Assert.True(keys[1].pressed);
        var indexes = new List<int>();
        for (int i = 2; i < 8; i++)
        {
            w.Seconds(0.12f);
            keys[i].Press(m);
            indexes.Add(PianoKey.keySoundIndex);
        }
        // Each press came 0.12 s after the one before, so each one sounds and moves the shared
        // index on by 2; after 11 it wraps to 1.
        Assert.Equal(new[] { 3, 5, 7, 9, 11, 1 }, indexes);  // notes at parameters -4, -2, 0, 2, 4, 6
        w.Seconds(2.1f);
        Assert.All(keys, k => Assert.False(k.pressed));
        // Reading the change also clears it, so a second call returns false.
        Assert.True(keys[0].ProcessUpdated());
        Assert.False(keys[0].ProcessUpdated());
    }

    [Fact]
    public void A_ring_view_with_a_delay_of_three_ticks_starts_on_the_third_tick_and_shows_six_steps()
    {
        RaceTestWorld.Init();
        var view = new GameObject("view").AddComponent<TeleportRingView>();
        for (int i = 0; i < 4; i++) new GameObject("ring" + i, view.Transform);
        view.ticksDelay = 3;
        view.Setup();
        view.animate();
        var shown = new List<int>();
        for (int i = 0; i < 60; i++) { view.Tick(1f / 60f); shown.Add(view.cIndex); }
        int first = shown.FindIndex(c => c != 0);
        // Entry first is the state after first + 1 ticks, and only 14 ticks fit the range: 14 / 60
        // = 0.233 s.
        Assert.InRange((first + 1) / 60f, 0.22f, 0.24f);
        Assert.False(view.animating);
        // Six steps over four rings wrap round once and end on ring 2, the one child left active.
        Assert.Equal(6 % 4, view.cIndex);
        Assert.Single(view.Transform.Children, c => c.GameObject.ActiveSelf);
    }
}
