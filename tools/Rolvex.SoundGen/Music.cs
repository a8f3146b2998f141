namespace Rolvex.SoundGen;

/// <summary>Four bars of music that loop without a seam: bass, chords, a lead figure and light drums.</summary>
public static class Music
{
    /// <summary>A loop's tempo, its four chord roots (semitones from the base note) and whether the chords are minor.</summary>
    public sealed record Style(double Bpm, int[] Roots, bool Minor, int[] Lead, bool Hats);

    public static readonly Style Race = new(140, [0, 7, 9, 5], false, [0, 2, 4, 7, 4, 2, 4, 7], true);
    public static readonly Style Menu = new(120, [0, 9, 5, 7], false, [7, 4, 0, 4, 7, 9, 7, 4], false);
    public static readonly Style Massive = new(150, [9, 5, 0, 7], true, [0, 3, 7, 10, 7, 3, 0, 3], true);
    public static readonly Style TimeTrial = new(130, [9, 2, 4, 9], true, [0, 7, 3, 7, 0, 7, 5, 7], true);

    public static float[] Loop(Random r, Style style)
    {
        double beat = 60 / style.Bpm;
        var s = new Synth(16 * beat, r, loop: true);
        int third = style.Minor ? 3 : 4;
        for (int bar = 0; bar < 4; bar++)
        {
            int root = style.Roots[bar];
            double t0 = bar * 4 * beat;
            // Bass in eighths, two octaves down.
            for (int e = 0; e < 8; e++)
                s.Tone(t0 + e * beat / 2, beat / 2, Synth.Note(root - 24 + (e % 4 == 3 ? 7 : 0)), 0.35, beat / 3, 1, 0.5, 0.3);
            // Chord held over the bar, an octave down.
            foreach (int n in new[] { 0, third, 7 })
                s.Tone(t0, 4 * beat, Synth.Note(root - 12 + n), 0.12, 2 * beat, 1, 0.3);
            // Lead: one note an eighth, from the chord's scale.
            for (int e = 0; e < 8; e++)
            {
                int n = style.Lead[e] + (style.Minor && style.Lead[e] == 4 ? -1 : 0);
                s.Tone(t0 + e * beat / 2, beat / 2, Synth.Note(root + n), 0.16, beat / 4, 1, 0, 0.2);
            }
            // Drums: a kick on each beat, hats on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                s.Sweep(t0 + b * beat, 0.12, 120, 45, 0.5);
                if (style.Hats) s.Noise(t0 + (b + 0.5) * beat, 0.05, 7000, 7000, 1.5, 0.15, 0, 0.012);
            }
        }
        return s.Done(0.7);
    }
}
