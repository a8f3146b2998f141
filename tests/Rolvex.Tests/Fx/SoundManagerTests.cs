/*
 * Drives a real SoundManagerX and checks what comes out on two sides: the play requests that reach
 * the audio layer and the calls that reach the race recorder. Each test builds its own
 * SoundTestWorld, which resets the engine and the static simulation flags, installs the recorder
 * and then makes the manager; disposing it resets them again. TakePlayed empties the audio log on
 * each call, while the recorder's lists grow for the whole test. Time passes only through
 * SoundTestWorld.Frames, in steps of 1/60 s.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using Xunit;
using Id = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Tests.Fx;

/// <summary>The sound manager's variant, pitch and volume rules against the recording audio backend and a logging race recorder.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// List heads with the event names of their variants. The order within a row does not matter,
    /// as both sides are sorted before they are compared.
    /// </summary>
    public static TheoryData<Id, string[]> RandomLists => new()
    {
        { Id.SOUND_BUTTON_OUT, ["button_out1", "button_out2", "button_out3"] },
        { Id.SOUND_FLIPPER, ["flipper_01", "flipper_02", "flipper_03", "flipper_04"] },
        { Id.SOUND_DECOY_DESTROY, Enumerable.Range(1, 7).Select(i => "decoy_destroy" + i).ToArray() },
        { Id.BALL_SELECTOR_RELEASE, ["ball_selector_out_1", "ball_selector_out_2"] },
        { Id.BALL_HIT, Enumerable.Range(1, 5).Select(i => "ball_hit" + i).ToArray() },
        { Id.BALL_ROLL_SHORT, Enumerable.Range(1, 10).Select(i => "ball_roll_short" + i).ToArray() },
        { Id.BALL_HOLE, ["ball_hole", "ball_hole2", "ball_hole3", "ball_hole4"] },
        { Id.CROWD_WOW, ["crowd1", "crowd2", "crowd3"] },
        { Id.BUTTON_CLICK, ["button_1", "button_2", "button_3"] },
        { Id.UI_SCROLL, ["ui-scroll-001", "ui-scroll-002", "ui-scroll-003"] },
        { Id.PIN_HIT, ["pin_hit", "pin_hit2", "pin_hit3", "pin_hit4", "pin_hit5"] },
    };

    [Theory]
    [MemberData(nameof(RandomLists))]
    public void A_random_list_never_plays_the_same_variant_twice_in_a_row_and_reaches_every_variant(Id head, string[] variants)
    {
        using var w = new SoundTestWorld();
        var clips = new List<string>();
        // The longest list has ten variants, so 80 plays give each of them many chances to turn
        // up.
        for (int i = 0; i < 80; i++)
        {
            w.Manager.play(head, 1f);
            clips.Add(w.TakePlayed().Single().Clip);
        }
        Assert.All(clips.Zip(clips.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Equality of the two sets also rules out a foreign clip, such as one named after the head
        // itself.
        Assert.Equal(variants.OrderBy(v => v, StringComparer.Ordinal), clips.Distinct().OrderBy(v => v, StringComparer.Ordinal));
        // the recorder is handed the concrete variant, never the head
        Assert.All(w.Recorder.Sounds, s => Assert.NotEqual((ushort)head, s.Id));
        Assert.Equal(clips, w.Recorder.Sounds.Select(s => SoundManagerX.EventName((Id)s.Id)));
        // With two variants, never repeating means strict alternation, so clips two plays apart
        // must be equal.
        if (variants.Length == 2) Assert.All(clips.Zip(clips.Skip(2)), pair => Assert.Equal(pair.First, pair.Second));
    }

    /// <summary>
    /// The parameter is rounded to an index counted from 0. 0.5 goes to 0 and gives ring1, where
    /// rounding halves up would give ring2; 1.5 goes to 2 and gives ring3, where truncating would
    /// give ring2. -3 is held at the first entry and 9 at the last.
    /// </summary>
    [Theory]
    [InlineData(Id.RING, 0f, "ring1")]
    [InlineData(Id.RING, 0.5f, "ring1")]
    [InlineData(Id.RING, 1f, "ring2")]
    [InlineData(Id.RING, 1.5f, "ring3")]
    [InlineData(Id.RING, 2.5f, "ring3")]
    [InlineData(Id.RING, -3f, "ring1")]
    [InlineData(Id.STARS, 2f, "Stars Level 3")]
    [InlineData(Id.STARS, 9f, "Stars Level 3")]
    [InlineData(Id.STARS, 0.49f, "Stars Level 1")]
    public void A_list_chosen_by_the_first_parameter_clamps_and_rounds_halves_to_even(Id head, float p, string clip)
    {
        using var w = new SoundTestWorld();
        Assert.Equal(clip, w.PlayOne(() => w.Manager.play(head, p)).Clip);
    }

    /// <summary>
    /// A parameter of 1 is the clip's own pitch, so the semitones are p - 1. 13 gives 12 semitones,
    /// a factor of 1.05946^12 or about 2 (one octave up), and 0 gives -1, a factor of about 0.944.
    /// </summary>
    [Theory]
    [InlineData(Id.MARIMBA_NOTE, 13f, 12f)]
    [InlineData(Id.MARIMBA_NOTE, 1f, 0f)]
    [InlineData(Id.PIANO_KEY, 0f, -1f)]
    [InlineData(Id.COIN_COLLECTED_BY_MY_BALL, 5f, 4f)]
    [InlineData(Id.SOUND_DECOY_DESTROY, 3f, 2f)]
    public void Pitched_sounds_step_in_semitones_from_the_first_parameter_and_hand_it_to_the_recorder(Id id, float p, float semitones)
    {
        using var w = new SoundTestWorld();
        var played = w.PlayOne(() => w.Manager.play(id, p, 1f));
        Assert.Equal(MathF.Pow(1.05946f, semitones), played.Pitch, 4);
        // The recorder receives the raw parameter, not the pitch factor, and the next check
        // requires it to come before the sound it belongs to.
        Assert.Equal([p], w.Recorder.Pitches);
        Assert.Equal(["pitch", "sound"], w.Recorder.Order);
    }

    /// <summary>
    /// Here the pitch is drawn at random around 1: half a semitone allows about 0.972 to 1.029, a
    /// whole one about 0.944 to 1.059.
    /// </summary>
    [Theory]
    [InlineData(Id.BALL_ROLL_LONG, 0.5f)]
    [InlineData(Id.BALL_ROLL_SHORT, 0.5f)]
    [InlineData(Id.PIN_HIT, 1f)]
    public void Rolls_and_pins_vary_their_pitch_within_their_range(Id id, float semitones)
    {
        using var w = new SoundTestWorld();
        var pitches = new List<float>();
        for (int i = 0; i < 200; i++) pitches.Add(w.PlayOne(() => w.Manager.play(id, 1f)).Pitch);
        float lo = MathF.Pow(1.05946f, -semitones), hi = MathF.Pow(1.05946f, semitones);
        Assert.All(pitches, p => Assert.InRange(p, lo - 1e-5f, hi + 1e-5f));
        // Staying in range would also hold for a constant pitch, so the 200 draws must spread over
        // more than 80% of the range.
        Assert.True(pitches.Max() - pitches.Min() > (hi - lo) * 0.8f, "the pitch hardly varies");
        // Unlike a pitch set by the parameter, a random one is not handed to the recorder.
        Assert.Empty(w.Recorder.Pitches);
    }

    /// <summary>
    /// Three groups of sounds. Hits, rolls and SKULL take their volume from the first parameter, so
    /// the 7 beside SKULL has no effect. CANNON_SHOT and SOUND_DECOY_DESTROY take it from the
    /// second; for the latter the first sets the pitch. COIN_2 and MARIMBA_NOTE ignore both and
    /// play at 1.
    /// </summary>
    [Theory]
    [InlineData(Id.BALL_HIT, 0.4f, 0f, 0.4f)]
    [InlineData(Id.BALL_ROLL_LONG, 0.3f, 0f, 0.3f)]
    [InlineData(Id.SKULL, 0.25f, 7f, 0.25f)]
    [InlineData(Id.CANNON_SHOT, 1f, 0.5f, 0.5f)]
    [InlineData(Id.SOUND_DECOY_DESTROY, 0f, 0.6f, 0.6f)]
    [InlineData(Id.COIN_2, 0.1f, 0.1f, 1f)]
    [InlineData(Id.MARIMBA_NOTE, 0.2f, 0f, 1f)]
    public void The_volume_follows_the_parameter_lists(Id id, float p1, float p2, float volume)
    {
        using var w = new SoundTestWorld();
        var played = w.PlayOne(() => w.Manager.play(id, p1, p2));
        Assert.Equal(volume, played.Volume, 4);
        Assert.Equal(volume, w.Recorder.Sounds.Single().Volume, 4);
    }

    [Theory]
    [InlineData(SoundManagerX.VolumeState.NO_SOUND, 0f, 0f)]
    [InlineData(SoundManagerX.VolumeState.ONLY_FX, 1f, 0f)]
    [InlineData(SoundManagerX.VolumeState.MUSIC_AND_FX, 1f, 1f)]
    public void The_sound_setting_scales_effects_and_music_and_is_stored(SoundManagerX.VolumeState state, float fx, float music)
    {
        using var w = new SoundTestWorld();
        w.Manager.setVolumeState(state, true);
        Assert.Equal((byte)state, User.ReadSettingsSound());
        // PlayOne demands exactly one play request, so with NO_SOUND the effect is still started
        // and recorded, at volume 0.
        var played = w.PlayOne(() => w.Manager.play(Id.COIN_2, 1f));
        Assert.Equal(fx, played.Volume);
        Assert.Equal(fx, w.Recorder.Sounds.Single().Volume);
        Assert.Equal(music, w.PlayOne(() => w.Manager.playLoop(Id.MUSIC)).Volume);
    }

    /// <summary>
    /// 7 lies above the named states and still has to give a usable setting, the one with music and
    /// effects.
    /// </summary>
    [Theory]
    [InlineData(0, SoundManagerX.VolumeState.NO_SOUND)]
    [InlineData(1, SoundManagerX.VolumeState.ONLY_FX)]
    [InlineData(7, SoundManagerX.VolumeState.MUSIC_AND_FX)]
    public void The_stored_setting_is_read_when_the_manager_is_made(byte stored, SoundManagerX.VolumeState state)
    {
        // The setting has to be stored before the manager exists, which is why it goes through
        // beforeManager and not through a later line.
        using var w = new SoundTestWorld(beforeManager: () => User.SetSettingsSound(stored));
        Assert.Equal(state, w.Manager.getVolumeState());
    }

    [Fact]
    public void Catch_up_stepping_silences_everything_and_playback_refuses_race_sounds_but_not_interface_sounds()
    {
        using var w = new SoundTestWorld();
        // With vibration off, the unchanged count below would prove nothing about the floor
        // bounce, which vibrates at strength 1.
        w.Manager.setVibration(true);
        int vibrations = SdkStandIns.Vibration.Count;
        SimulationControl.autoSimulation = false;
        w.Manager.play(Id.COIN_2, 1f);
        SoundManagerX.playUISound(Id.COIN_2, 1f);
        w.Manager.play(Id.BALL_FLOOR_BOUNCE, 1f);
        Assert.Empty(w.TakePlayed());
        Assert.Empty(w.Recorder.Sounds);
        Assert.Equal(vibrations, SdkStandIns.Vibration.Count);

        // autoSimulation is still false here; with playback on, the interface sound is heard all
        // the same, and the game sound is not.
        SimulationControl._playback = true;
        w.Manager.play(Id.COIN_2, 1f);
        Assert.Empty(w.TakePlayed());
        SoundManagerX.playUISound(Id.COIN_2, 1f);
        Assert.Equal("coin_2", Assert.Single(w.TakePlayed()).Clip);
        // The interface sound must not leave this check switched off for the game sounds that
        // follow.
        Assert.True(w.Manager.checkSimulationControl);
        Assert.Empty(w.Recorder.Sounds);

        // a time-trial ghost's replay is no playback: game sounds play and are recorded
        SimulationControl.autoSimulation = true;
        // _playback is still true, so it is the time-trial flag that lets the game sound through.
        SimulationControl._timeTrialMode = true;
        w.Manager.play(Id.COIN_2, 1f);
        Assert.Single(w.TakePlayed());
        Assert.Single(w.Recorder.Sounds);
    }

    [Theory]
    [InlineData(Id.BALL_FLOOR_BOUNCE, 0.3f, true, 0)]
    [InlineData(Id.BALL_FLOOR_BOUNCE, 1f, true, 1)]
    [InlineData(Id.BALL_HOLE, 1.5f, true, 1)]
    [InlineData(Id.BALL_HOLE, 1f, false, 0)]
    [InlineData(Id.BALL_HIT, 2f, true, 0)]
    public void Floor_bounces_and_holes_at_full_strength_vibrate_50_ms(Id id, float p, bool vibration, int count)
    {
        using var w = new SoundTestWorld();
        w.Manager.setVibration(vibration);
        // Counted after setVibration, and as a difference, so that only vibrations caused by play
        // are measured.
        int before = SdkStandIns.Vibration.Count;
        w.Manager.play(id, p);
        Assert.Equal(count, SdkStandIns.Vibration.Count - before);
        if (count > 0) Assert.Equal(50, SdkStandIns.Vibration.LastMilliseconds);
    }

    [Fact]
    public void A_new_loop_fades_the_music_out_over_50_frames_and_the_last_request_starts_after_it()
    {
        using var w = new SoundTestWorld();
        Assert.False(w.Manager.stopLoop());
        w.Manager.playLoop(Id.MUSIC);
        var first = w.TakePlayed().Single();
        Assert.Equal(("music", true), (first.Clip, first.Loop));

        w.Manager.playLoop(Id.MUSIC_MENU);
        SoundTestWorld.Frames(10);
        // The fade is linear: 10 of 50 frames take the volume from 1 to 1 - 10/50 = 0.8.
        Assert.Equal(0.8f, w.Manager.loop.Volume, 3);
        w.Manager.playLoop(Id.TIMETRIAL_MUSIC); // replaces the clip that will start; the fade goes on
        // 10 + 39 = 49 frames since the first request, one short of the end of the fade. Had the
        // second request restarted it, the next clip would not start on the following frame.
        SoundTestWorld.Frames(39);
        Assert.Empty(w.TakePlayed());
        Assert.True(w.Manager.loop.IsPlaying);
        SoundTestWorld.Frames(1);
        var next = w.TakePlayed().Single();
        Assert.Equal(("timetrial_music", 1f, true), (next.Clip, next.Volume, next.Loop));
        Assert.False(w.Manager.music_fading_out);
        Assert.Empty(w.Recorder.Sounds);

        // stopping ends the music; a stop with nothing playing returns false and ends any fade
        Assert.True(w.Manager.stopLoop());
        SoundTestWorld.Frames(50);
        Assert.False(w.Manager.loop.IsPlaying);
        Assert.False(w.Manager.stopLoop());
        Assert.False(w.Manager.music_fading_out);
    }

    /// <summary>
    /// In the clip column null stands for a list head, where any of its variants may play, and an
    /// empty string for a name that is refused. Names must match in case, so neither Coin nor the
    /// identifier-style BALL_ROLL_PIPE is found.
    /// </summary>
    [ExpectsLoggedError("Could not find event name", "names in another case are refused with this line")]
    [Theory]
    [InlineData("coin", "coin")]
    [InlineData("Stars Level 1", "Stars Level 1")]
    [InlineData("ball_in_hole", null)]
    [InlineData("Coin", "")]
    [InlineData("BALL_ROLL_PIPE", "")]
    public void Sounds_play_by_their_exact_event_name(string name, string clip)
    {
        using var w = new SoundTestWorld();
        w.Manager.play(name, 1f);
        var played = w.TakePlayed();
        if (clip == "")
        {
            Assert.Empty(played);
            Assert.Contains("[SoundManagerX] Could not find event name " + name, w.Errors);
        }
        else if (clip == null) Assert.StartsWith("ball_hole", Assert.Single(played).Clip);
        else Assert.Equal(clip, Assert.Single(played).Clip);
    }

    [Fact]
    public void A_preset_source_serves_one_sound_then_the_pool_turns()
    {
        using var w = new SoundTestWorld();
        var own = new GameObject("marble").AddComponent<AudioSource>();
        w.Manager.setPreSource(own);
        Assert.Same(own, w.PlayOne(() => w.Manager.play(Id.COIN_2, 1f)).Source);
        // One play more than the pool holds: the sources are used in turn, so the last play comes
        // back to the first source. The preset source is spent after one sound and does not join
        // the pool.
        var pooled = Enumerable.Range(0, SoundManagerX.POOL_SIZE + 1).Select(_ => w.PlayOne(() => w.Manager.play(Id.COIN_2, 1f)).Source).ToList();
        Assert.Equal(SoundManagerX.POOL_SIZE, pooled.Distinct().Count());
        Assert.Same(pooled[0], pooled[^1]);
        Assert.DoesNotContain(own, pooled);
    }

    /// <summary>
    /// playUISound takes a single parameter, while CANNON_SHOT reads its volume from the second, so
    /// the 0.25 left by the previous call applies. The single record belongs to that previous call;
    /// interface sounds are not recorded.
    /// </summary>
    [Fact]
    public void An_interface_sound_keeps_the_second_parameter_of_the_call_before()
    {
        using var w = new SoundTestWorld();
        w.Manager.play(Id.CANNON_SHOT, 1f, 0.25f);
        var played = w.PlayOne(() => SoundManagerX.playUISound(Id.CANNON_SHOT, 1f));
        Assert.Equal(0.25f, played.Volume);
        Assert.Single(w.Recorder.Sounds);
    }

    /// <summary>
    /// The second argument is the delay in seconds, and the shorter delay plays first although it
    /// was queued last. 0.09 s has run after 6 frames (0.1 s) and 0.49 s after 30 (0.5 s) but not
    /// after 29 (0.483 s). Both delays lie between frame boundaries, so rounding in the summed time
    /// cannot move them to another frame.
    /// </summary>
    [Fact]
    public void Queued_sounds_play_in_order_when_their_time_has_run_with_their_parameters()
    {
        using var w = new SoundTestWorld();
        w.Manager.playInQueue(Id.SKULL, 0.49f, 0.3f, 0f);
        w.Manager.playInQueue(Id.CANNON_SHOT, 0.09f, 1f, 0.5f);
        SoundTestWorld.Frames(6);
        Assert.Equal([("cannon_shot", 0.5f)], w.TakePlayed().Select(p => (p.Clip, p.Volume)));
        SoundTestWorld.Frames(23);
        Assert.Empty(w.TakePlayed());
        SoundTestWorld.Frames(1);
        Assert.Equal([("skull", 0.3f)], w.TakePlayed().Select(p => (p.Clip, p.Volume)));
    }

    /// <summary>
    /// The weakest collision is still audible at 0.1 and a strong one is capped at 1. The variant
    /// is random, so only the start of the clip name is checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(9f, 1f)]
    public void A_marble_hit_scales_with_the_collision(float collision, float volume)
    {
        using var w = new SoundTestWorld();
        var played = w.PlayOne(() => w.Manager.playBallHit(collision));
        Assert.StartsWith("ball_hit", played.Clip);
        Assert.Equal(volume, played.Volume, 4);
    }

    [Fact]
    public void The_newest_manager_replaces_the_older_one()
    {
        using var w = new SoundTestWorld();
        // Made while the first manager is alive; after one frame the static instance must be the
        // second and the first one's object destroyed.
        var second = SoundTestWorld.MakeManager();
        SoundTestWorld.Frames(1);
        Assert.Same(second, SoundManagerX.instance);
        Assert.True(w.Manager.GameObject.IsDestroyed);
        Assert.Equal(SoundManagerX.OBJECT_NAME, second.GameObject.Name);
    }
}
