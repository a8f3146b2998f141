/*
 * Turns a clip name into its audio samples, which the program then encodes as a WAV file. Make
 * derives two things from the name, a seeded random generator and a small variant number, and
 * matches the name against exact music titles and then family prefixes. Names that no family
 * claims go on to Single, which matches them exactly and throws on an unknown one. Both build the
 * sound either by chaining calls on a Synth or through the small shape helpers below them. No
 * state is kept between clips, so the order in which they are made does not affect them.
 */
using System.Text.RegularExpressions;

namespace Rolvex.SoundGen;

/// <summary>
/// The recipe of each clip, chosen by its name: clicks, impacts and rolls are shaped noise; notes that the game
/// pitches in semitone steps sit on the base note; wins and losses are short arpeggios; the music is four loops.
/// A numbered variant of a family differs from its siblings by its seed and a small shift of its colour.
/// </summary>
public static partial class Recipes
{
    /// <summary>
    /// The first matching arm wins, so order and guards carry meaning. The button_over, button_out
    /// and button_down arms must stay above the general "button_" arm, which would otherwise take
    /// their numbered variants. That arm and the one for "ball_selector_close" ask for v &gt; 0, so
    /// the plain names "button_confirm" and "ball_selector_close" fall through to their own recipes
    /// in Single. A prefix also claims any later clip that starts the same way: a new name
    /// beginning with "pin" or "ring" gets that family's sound.
    /// </summary>
    public static float[] Make(string name)
    {
        // The generator is created anew for each call and handed down to every helper. Adding or
        // removing a random draw in one recipe therefore changes only the clips of that recipe,
        // while renaming a clip changes its noise.
        var r = new Random(Seed(name));
        // Most families add a multiple of v to their frequencies: "ball_hit3" starts its noise at
        // 4200 + 300 * 3 = 5100 and rings its bell at 2100 + 170 * 3 = 2610.
        int v = Variant(name);
        // In two families v picks notes instead of a shift. The rings play semitone 0 for variant
        // 1, 4 for variant 2 and 7 for any other. "Stars Level" takes the first 2 + 2 * v notes of
        // its list, so variant 1 has four and variant 2 all six; Take stops at the end of the
        // list, so higher variants also play six.
        return name switch
        {
            "music" => Music.Loop(r, Music.Race),
            "music_menu" => Music.Loop(r, Music.Menu),
            "massive_music" => Music.Loop(r, Music.Massive),
            "timetrial_music" => Music.Loop(r, Music.TimeTrial),

            _ when name.StartsWith("ball_roll_long") => Roll(r, 1.0, v),
            _ when name.StartsWith("ball_roll_short") => Roll(r, 0.45, v),
            _ when name.StartsWith("ball_hit") => new Synth(0.12, r).Noise(0, 0.05, 4200 + 300 * v, 3000, 2, 0.6, 0, 0.008)
                .Bell(0, 0.12, 2100 + 170 * v, 0.5, 0.03, 1, 2.32, 4.25).Done(),
            _ when name.StartsWith("ball_floor_bounce") => Thud(r, 150 + 12 * v, 0.16),
            _ when name.StartsWith("ball_tank") => new Synth(0.25, r).Noise(0, 0.2, 700 + 60 * v, 500, 6, 1, 0, 0.04)
                .Tone(0, 0.25, 220 + 15 * v, 0.5, 0.06).Done(),
            _ when name.StartsWith("ball_hole") =>
                new Synth(0.4, r).Sweep(0, 0.3, 900 + 40 * v, 250, 0.5).Noise(0.2, 0.2, 300, 200, 2, 1, 0, 0.05).Done(),
            _ when name.StartsWith("pin") => new Synth(0.25, r).Noise(0, 0.1, 1300 + 90 * v, 1100, 5, 1, 0, 0.02)
                .Bell(0, 0.25, 620 + 40 * v, 0.6, 0.05, 1, 2.7, 5.1).Done(),
            _ when name.StartsWith("flipper") => new Synth(0.2, r).Noise(0, 0.05, 2500, 1200, 1.5, 0.8, 0, 0.01)
                .Tone(0, 0.2, 160 + 20 * v, 0.7, 0.04, 1, 0.4).Done(),
            _ when name.StartsWith("decoy_destroy") => new Synth(0.3, r).Noise(0, 0.08, 3000, 800, 1.5, 0.5, 0, 0.02)
                .Tone(0, 0.3, Synth.Note(v % 3 * 0.1), 0.7, 0.07, 1, 0.5, 0.25).Done(),
            _ when name.StartsWith("ball_selector_close") && v > 0 => Clunk(r, 110 + 15 * v),
            _ when name.StartsWith("ball_selector_out") => Click(r, 2400 + 400 * v, 0.04, 0.12),
            _ when name.StartsWith("button_over") => Click(r, 5200 + 300 * v, 0.015, 0.05),
            _ when name.StartsWith("button_out") => Click(r, 3600 + 300 * v, 0.02, 0.06),
            _ when name.StartsWith("button_down") => Click(r, 1800 + 200 * v, 0.02, 0.06),
            _ when name.StartsWith("button_") && v > 0 => Click(r, 2800 + 350 * v, 0.025, 0.07),
            _ when name.StartsWith("ui-scroll") || name == "scroll" => Click(r, 4200 + 500 * v, 0.01, 0.04),
            _ when name.StartsWith("crowd") => Crowd(r, name == "crowd_wow" ? 1.6 : 1.1, v),
            _ when name.StartsWith("jump") => new Synth(0.3, r).Sweep(0, 0.3, 220 + 30 * v, 700 + 60 * v, 0.7, 0, 0.3).Done(),
            _ when name.StartsWith("ring") => new Synth(1.0, r).Bell(0, 1.0, Synth.Note(v == 1 ? 0 : v == 2 ? 4 : 7), 0.7, 0.35, 1, 2.0, 3.01, 4.2).Done(),
            _ when name.StartsWith("Stars Level") => Arpeggio(r, new double[] { 0, 4, 7, 12, 16, 19 }.Take(2 + 2 * v).ToArray(), 0.11, 0.45),
            _ => Single(name, r),
        };
    }

    /// <summary>
    /// Recipes for names outside the families, matched whole and with case. The variant is not
    /// passed in, so a digit here is just part of the name, as in "coins4" or "shuffler05", and
    /// names that share an arm share its settings and differ only through their seed. Opposite
    /// events mirror each other by swapping start and end frequency, as teleport_in and
    /// teleport_out do. The last arm throws, which ends the generator's run, so a new clip id needs
    /// an arm here or a matching prefix in Make.
    /// </summary>
    static float[] Single(string name, Random r) => name switch
    {
        // Notes the game pitches in semitone steps: on the base note.
        "piano_key" => Piano(r, [0]),
        "piano_keys" => Piano(r, [0, 4, 7]),
        "marimba_note" => new Synth(0.5, r).Tone(0, 0.5, Synth.BaseNote, 0.8, 0.09, 1, 0, 0, 0.35).Done(),
        "coin" or "coins4" => new Synth(0.35, r).Tone(0, 0.07, Synth.Note(0), 0.6, 0.3, 1, 0.2).Tone(0.07, 0.28, Synth.Note(5), 0.6, 0.12, 1, 0.2).Done(),
        "unlock_star" => new Synth(0.6, r).Bell(0, 0.6, Synth.BaseNote, 0.8, 0.25, 1, 2, 3, 4.1).Done(),
        "buy_ball" => new Synth(0.4, r).Tone(0, 0.4, Synth.BaseNote, 0.7, 0.12, 1, 0.5, 0.3).Done(),
        "happy_click" => new Synth(0.15, r).Tone(0, 0.15, Synth.BaseNote, 0.7, 0.04, 1, 0.3).Done(),
        "multiply_coins" => new Synth(0.3, r).Tone(0, 0.3, Synth.BaseNote, 0.6, 0.1, 1, 0, 0.3).Noise(0, 0.05, 6000, 6000, 3, 0.3, 0, 0.02).Done(),
        "arrive" => new Synth(0.7, r).Bell(0, 0.7, Synth.BaseNote, 0.8, 0.2, 1, 2.0, 2.98).Done(),
        "decoy" => new Synth(0.5, r).Sweep(0, 0.5, Synth.BaseNote * 0.8, Synth.BaseNote, 0.6, 9).Done(),
        "ball_selector_open" or "ball_selector_close" => new Synth(0.3, r).Noise(0, 0.06, 1500, 900, 3, 0.6, 0, 0.02).Tone(0, 0.3, Synth.BaseNote / 2, 0.7, 0.08, 1, 0.6).Done(),
        "cannon_shot" => new Synth(0.6, r).Noise(0, 0.5, 900, 120, 0.8, 1, 0, 0.12).Tone(0, 0.4, Synth.BaseNote / 4, 0.8, 0.1).Done(),

        // Wins, losses and rewards.
        "win" or "won_point" or "level_up" => Arpeggio(r, [0, 4, 7, 12], 0.12, 0.6),
        "achievement" or "unlock_powerup" or "unlock_marble" or "unlock_track" or "marble_collect" => Arpeggio(r, [0, 7, 12, 16], 0.09, 0.5),
        "lose" or "game_over" or "lose_point" => Arpeggio(r, [0, -2, -5, -9], 0.2, 0.7, square: 0.4),
        "Item Collect" or "Magic" or "coinAppear" or "star" => Sparkle(r, 0.5),
        "purchase" => new Synth(0.7, r).Noise(0, 0.05, 2500, 2500, 2, 0.6, 0, 0.01).Bell(0.05, 0.65, 1800, 0.7, 0.25, 1, 2.4, 3.9).Done(),
        "coin_2" or "coin3" => new Synth(0.3, r).Bell(0, 0.3, 1568, 0.7, 0.1, 1, 2.4).Bell(0.06, 0.24, 2093, 0.5, 0.1, 1, 2.4).Done(),
        "count_down" => new Synth(0.2, r).Tone(0, 0.18, 440, 0.7, 1, 1, 0.2).Done(),
        "count_down_end" => new Synth(0.5, r).Tone(0, 0.45, 880, 0.7, 1, 1, 0.2).Done(),
        "countup" => new Synth(0.05, r).Tone(0, 0.04, 1400, 0.7, 0.02).Done(),
        "recording_powerup" => new Synth(0.35, r).Tone(0, 0.12, 1000, 0.6, 1).Tone(0.18, 0.12, 1000, 0.6, 1).Done(),
        "confetti" => Crackle(r, 0.8, 18),
        "skull" => new Synth(0.6, r).Tone(0, 0.6, 196, 0.6, 0.3, 1, 0.5, 0.3).Tone(0, 0.6, 277, 0.4, 0.3, 1, 0.5).Done(),
        "star_land" => new Synth(0.4, r).Noise(0, 0.1, 400, 200, 2, 1, 0, 0.03).Bell(0.02, 0.38, 2637, 0.4, 0.15, 1, 2.1).Done(),
        "star_flying" => new Synth(0.6, r).Noise(0, 0.6, 800, 3000, 4, 0.8, 0.2, 0).Bell(0.1, 0.5, 3136, 0.2, 0.2, 1, 2.1).Done(),
        "suspense" => new Synth(1.5, r).Tone(0, 1.5, 98, 0.6, 3, 1, 0.6, 0.4).Sweep(0, 1.5, 147, 156, 0.3, 5).Done(),

        // Power-ups and gadgets.
        "emp" => new Synth(0.6, r).Sweep(0, 0.6, 400, 60, 0.7, 30, 0.8).Noise(0, 0.3, 5000, 2000, 1, 0.3, 0, 0.08).Done(),
        "ram" => new Synth(0.35, r).Noise(0, 0.2, 600, 200, 1, 1, 0, 0.05).Bell(0, 0.35, 310, 0.5, 0.08, 1, 2.76, 5.4).Done(),
        "shockwave" => new Synth(0.8, r).Sweep(0, 0.8, 120, 40, 0.8).Noise(0, 0.6, 1200, 150, 0.7, 0.8, 0.01, 0.2).Done(),
        "shield_on" or "respawn" => Shimmer(r, 300, 1200),
        "shield_off" => Shimmer(r, 1200, 300),
        "brick_wall" => new Synth(0.4, r).Noise(0, 0.35, 500, 150, 0.8, 1, 0, 0.07).Tone(0, 0.3, 70, 0.6, 0.08).Done(),
        "brake" => new Synth(0.6, r).Noise(0, 0.6, 2600, 2200, 12, 1, 0.02, 0).Sweep(0, 0.6, 1900, 1700, 0.2, 12).Done(),
        "rocket" => new Synth(0.9, r).Noise(0, 0.9, 300, 1800, 1, 1, 0.1, 0).Done(),
        "BallSpeedBooster" or "speed_booster" or "objectives_in" or "popup_slideIn" => Whoosh(r, 400, 2400),
        "speed_booster_inv" or "objectives_out" or "popup_slideOut" => Whoosh(r, 2400, 400),
        "BallIncreaseSize" => new Synth(0.5, r).Sweep(0, 0.5, 200, 800, 0.7, 6, 0.2).Done(),
        "BallReduceSize" => new Synth(0.5, r).Sweep(0, 0.5, 800, 200, 0.7, 6, 0.2).Done(),
        "magnet_hole" => new Synth(0.7, r).Sweep(0, 0.7, 90, 180, 0.7, 40, 0.5).Done(),
        "rolling_bomb_appear" => new Synth(0.7, r).Noise(0, 0.7, 6000, 5000, 2, 0.5, 0.05, 0).Tone(0, 0.3, 110, 0.6, 0.1).Done(),
        "teleport_in" => new Synth(0.6, r).Sweep(0, 0.6, 300, 2400, 0.6, 18).Sweep(0, 0.6, 450, 3600, 0.3, 18).Done(),
        "teleport_out" => new Synth(0.6, r).Sweep(0, 0.6, 2400, 300, 0.6, 18).Sweep(0, 0.6, 3600, 450, 0.3, 18).Done(),
        "spring" or "spring_box" => new Synth(0.5, r).Sweep(0, 0.5, 180, 520, 0.7, 14, 0.3).Done(),
        "fall_off" => new Synth(0.8, r).Sweep(0, 0.8, 1200, 200, 0.6).Done(),
        "camera_flash" => new Synth(0.5, r).Noise(0, 0.03, 3500, 3500, 2, 1, 0, 0.01).Sweep(0.03, 0.45, 2500, 6000, 0.2).Done(),
        "metal_hit" => new Synth(0.6, r).Bell(0, 0.6, 520, 0.7, 0.2, 1, 2.76, 5.4, 8.93).Done(),
        "door_open" or "door_closes" => new Synth(0.7, r).Noise(0, 0.55, 900, name == "door_open" ? 1600 : 500, 3, 0.6, 0.05, 0)
            .Noise(0.5, 0.2, 300, 200, 2, 1, 0, 0.04).Done(),
        "cannon_rotation" or "ball_selector_newballs" or "shuffler05" or "balls_start" => Rattle(r, 0.6, 9),
        "bubble_click" => new Synth(0.1, r).Sweep(0, 0.08, 600, 1400, 0.8).Done(),
        "popup" or "button_confirm" or "popup_carryon" => new Synth(0.18, r).Tone(0, 0.08, 988, 0.6, 0.05).Tone(0.07, 0.11, 1319, 0.6, 0.05).Done(),
        "switch" => Click(r, 1500, 0.03, 0.08),
        "haunted_puppet_hmm" => Voice(r, [0.0], 0.8),
        "haunted_puppet_laught" => Voice(r, [0.0, 0.18, 0.36, 0.54], 0.16),
        _ => throw new InvalidOperationException("no recipe for the clip " + name),
    };

    /// <summary>
    /// Noise that falls to 70 % of its starting frequency over a quieter tone at a quarter of it,
    /// both with the same decay. For "switch", 1500 gives noise from 1500 to 1050 and a tone at
    /// 375.
    /// </summary>
    static float[] Click(Random r, double freq, double decay, double length) =>
        new Synth(length, r).Noise(0, length, freq, freq * 0.7, 3, 1, 0, decay).Tone(0, length, freq / 4, 0.3, decay).Done(0.7);

    /// <summary>
    /// Only the tone follows freq; the noise band and both decays are fixed, so a longer length
    /// adds tail rather than a slower fade.
    /// </summary>
    static float[] Thud(Random r, double freq, double length) =>
        new Synth(length, r).Noise(0, length, 500, 150, 1, 0.8, 0, 0.02).Tone(0, length, freq, 0.8, 0.04).Done();

    /// <summary>
    /// The burst of noise is the same for all variants and freq moves only the tone:
    /// "ball_selector_close2" sounds it at 110 + 15 * 2 = 140.
    /// </summary>
    static float[] Clunk(Random r, double freq) =>
        new Synth(0.25, r).Noise(0, 0.08, 1800, 900, 2, 0.7, 0, 0.015).Tone(0, 0.25, freq, 0.7, 0.05, 1, 0.7).Done();

    /// <summary>A marble rolling: low rumbling noise that swells in and out.</summary>
    static float[] Roll(Random r, double length, int v) =>
        new Synth(length, r).Noise(0, length, 260 + 25 * v, 240 + 20 * v, 1.2, 1, length * 0.2, 0, rumble: 0.6)
            .Noise(0, length, 1400 + 80 * v, 1300, 3, 0.15, length * 0.2, 0).Done(0.6);

    /// <summary>
    /// Length must exceed 0.25 s, the start of the last layer; the callers pass 1.1 and 1.6.
    /// </summary>
    static float[] Crowd(Random r, double length, int v)
    {
        var s = new Synth(length, r);
        // Six noise layers enter 0.05 s apart, and each is shortened by its own delay so that all
        // end together at length. Higher layers sit higher: for v = 0 the first glides from 500 to
        // 900, the last from 1100 to 1650.
        for (int i = 0; i < 6; i++)
            s.Noise(0.05 * i, length - 0.05 * i, 500 + 120 * i + 40 * v, 900 + 150 * i, 5, 0.6, length * 0.3, 0, rumble: 0.3);
        return s.Done(0.7);
    }

    /// <summary>
    /// The order of the frequencies gives the direction: popup_slideIn rises from 400 to 2400,
    /// popup_slideOut falls back.
    /// </summary>
    static float[] Whoosh(Random r, double f0, double f1) => new Synth(0.4, r).Noise(0, 0.4, f0, f1, 2, 1, 0.15, 0).Done(0.7);

    static float[] Shimmer(Random r, double f0, double f1)
    {
        var s = new Synth(0.6, r).Sweep(0, 0.6, f0, f1, 0.5, 10);
        // The second, quieter sweep runs at 1.5 times the first, a fifth above it all the way: 300
        // to 1200 is joined by 450 to 1800.
        return s.Sweep(0, 0.6, f0 * 1.5, f1 * 1.5, 0.3, 12).Done();
    }

    static float[] Sparkle(Random r, double length)
    {
        var s = new Synth(length, r);
        // Bells start a ninth of the length apart and last half of it, so they overlap. Next
        // excludes its upper bound, so pitches run from 1800 to 3999.
        for (int i = 0; i < 6; i++) s.Bell(i * length / 9, length * 0.5, 1800 + r.Next(0, 2200), 0.4, 0.08, 1, 2.2);
        return s.Done();
    }

    static float[] Crackle(Random r, double length, int pops)
    {
        var s = new Synth(length, r);
        // Subtracting the pop's own 0.05 s keeps it inside the clip, so length must not be below
        // that. For "confetti", 18 pops start at random within the first 0.75 s of 0.8 s.
        for (int i = 0; i < pops; i++) s.Noise(r.NextDouble() * (length - 0.05), 0.05, 2000 + r.Next(3000), 1500, 2, 0.5 + r.NextDouble() * 0.5, 0, 0.006);
        return s.Done();
    }

    static float[] Rattle(Random r, double length, int clicks)
    {
        var s = new Synth(length, r);
        // Evenly spaced clicks, each delayed by less than 0.02 s to sound irregular. With nine
        // clicks in 0.6 s the spacing is about 0.067 s, so the delay cannot change their order.
        for (int i = 0; i < clicks; i++)
            s.Noise(i * length / clicks + r.NextDouble() * 0.02, 0.05, 1200 + r.Next(1500), 900, 4, 0.6 + r.NextDouble() * 0.4, 0, 0.01);
        return s.Done();
    }

    /// <summary>
    /// All notes start at 0 and sound together, so [0, 4, 7] is a major chord and [0] a single key.
    /// </summary>
    static float[] Piano(Random r, double[] semis)
    {
        var s = new Synth(1.0, r);
        foreach (var n in semis) s.Tone(0, 1.0, Synth.Note(n), 0.5, 0.35, 1, 0.6, 0.35, 0.2, 0.1);
        return s.Done();
    }

    static float[] Arpeggio(Random r, double[] semis, double step, double tail, double square = 0)
    {
        // Room for one step per note plus the tail: "win" has four notes at 0.12 s and a tail of
        // 0.6 s, 1.08 s in all.
        var s = new Synth(step * semis.Length + tail, r);
        for (int i = 0; i < semis.Length; i++)
        {
            // Each note lasts until the end of the clip, so earlier notes ring on under later
            // ones. In "win" the third note starts at 0.24 s and lasts 0.12 * 2 + 0.6 = 0.84 s.
            double len = step * (semis.Length - i) + tail;
            // The last note takes its decay from the tail and the others from the step, 0.3 s
            // against 0.24 s in "win". With square left at 0 both trailing values vanish; "lose"
            // passes 0.4 for a harsher tone.
            s.Tone(i * step, len, Synth.Note(semis[i]), 0.5, i == semis.Length - 1 ? tail / 2 : step * 2, 1, square, 0.3 * square);
        }
        return s.Done();
    }

    /// <summary>A hummed voice: a buzzing low tone through a vowel-like band, in bursts starting at <paramref name="starts"/>.</summary>
    static float[] Voice(Random r, double[] starts, double length)
    {
        // The size comes from the last start, so starts must not be empty and must be in ascending
        // order. The laugh needs 0.54 + 0.16 + 0.05 = 0.75 s.
        var s = new Synth(starts[^1] + length + 0.05, r);
        foreach (var t in starts)
        {
            s.Tone(t, length, 130, 0.5, length, 1, 0.8, 0.7, 0.6, 0.5, 0.4, 0.3);
            s.Noise(t, length, 650, 550, 4, 0.3, 0.02, length / 2);
        }
        return s.Done();
    }

    /// <summary>The number at the end of a name (0 without one), so variants of a family differ a little.</summary>
    static int Variant(string name)
    {
        var m = TrailingNumber().Match(name);
        // The remainder keeps the shift between 0 and 10 however high the number: 12 counts as 1,
        // and 11 counts as 0, like a name without a number. Leading zeros do no harm, "05" is 5.
        return m.Success ? int.Parse(m.Value) % 11 : 0;
    }

    /// <summary>FNV-1a of the name: stable across runs and machines, unlike string hashing.</summary>
    static int Seed(string name)
    {
        uint h = 2166136261;
        // The product is meant to wrap at 32 bits, which uint arithmetic does in an unchecked
        // context; a checked one would throw.
        foreach (char c in name) h = (h ^ c) * 16777619;
        // Clearing the top bit keeps the value within int, so the seed is never negative.
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>
    /// Only digits that end the name count; a number in the middle is ignored. The body is
    /// generated at build time, which is why the method and its class must be partial.
    /// </summary>
    [GeneratedRegex(@"\d+$")]
    private static partial Regex TrailingNumber();
}
