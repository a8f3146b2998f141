namespace Rolvex.SoundGen;

/// <summary>
/// A mono sample buffer and the few building blocks the clips are made of: decaying tones with chosen
/// partials, frequency sweeps, filtered noise bursts and a final normalisation. Writes past the end wrap
/// round when the buffer is a loop, so a loop's last notes ring on into its start.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;
    /// <summary>The base note of every tonal clip (C5): one semitone of pitch moves it to the next note.</summary>
    public const double BaseNote = 523.25;

    readonly float[] buf;
    readonly bool wrap;
    readonly Random random;

    public Synth(double seconds, Random random, bool loop = false)
    {
        buf = new float[Math.Max(1, (int)(seconds * Rate))];
        this.random = random;
        wrap = loop;
    }

    public double Seconds => buf.Length / (double)Rate;
    public Random Random => random;

    void Add(int i, double v)
    {
        if (i < 0) return;
        if (i >= buf.Length)
        {
            if (!wrap) return;
            i %= buf.Length;
        }
        buf[i] += (float)v;
    }

    /// <summary>A note: partials at multiples of <paramref name="freq"/> with their amplitudes, a short attack and an exponential decay.</summary>
    public Synth Tone(double start, double length, double freq, double amp, double decay, params double[] partials)
    {
        if (partials.Length == 0) partials = [1];
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double attack = 0.004 * Rate;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double env = Math.Min(1, k / attack) * Math.Exp(-t / decay) * Math.Min(1, (n - k) / attack);
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
                v += partials[p] * Math.Sin(2 * Math.PI * freq * (p + 1) * t) / (p + 1);
            Add(s0 + k, amp * env * v);
        }
        return this;
    }

    /// <summary>A note with free (inharmonic) partial ratios, for bells, metal and glass.</summary>
    public Synth Bell(double start, double length, double freq, double amp, double decay, params double[] ratios)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double v = 0;
            for (int p = 0; p < ratios.Length; p++)
                v += Math.Sin(2 * Math.PI * freq * ratios[p] * t) * Math.Exp(-t * (p + 1) / decay) / (p + 1);
            Add(s0 + k, amp * Math.Min(1, k / 30.0) * v);
        }
        return this;
    }

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> (exponentially), with a sine envelope and optional vibrato.</summary>
    public Synth Sweep(double start, double length, double f0, double f1, double amp, double vibratoHz = 0, double square = 0)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double u = k / (double)n;
            double f = f0 * Math.Pow(f1 / f0, u) * (1 + 0.03 * Math.Sin(2 * Math.PI * vibratoHz * k / Rate));
            phase += 2 * Math.PI * f / Rate;
            double v = Math.Sin(phase);
            if (square > 0) v = (1 - square) * v + square * Math.Sign(v);
            Add(s0 + k, amp * Math.Sin(Math.PI * u) * v);
        }
        return this;
    }

    /// <summary>
    /// Noise through a band-pass filter whose centre glides from <paramref name="f0"/> to <paramref name="f1"/>;
    /// the envelope rises over <paramref name="attack"/> seconds and decays with <paramref name="decay"/>
    /// (0: held, then faded at the end). <paramref name="rumble"/> adds a slow wobble of the level.
    /// </summary>
    public Synth Noise(double start, double length, double f0, double f1, double q, double amp, double attack, double decay, double rumble = 0)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        var bp = new Biquad();
        double wobblePhase = random.NextDouble() * 6.28, wobbleHz = 7 + random.NextDouble() * 9;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate, u = k / (double)n;
            if ((k & 15) == 0) bp.BandPass(f0 * Math.Pow(f1 / f0, u), q);
            double env = attack > 0 ? Math.Min(1, t / attack) : 1;
            env *= decay > 0 ? Math.Exp(-t / decay) : Math.Min(1, (n - k) / (0.05 * Rate));
            if (rumble > 0) env *= 1 - rumble * 0.5 * (1 + Math.Sin(wobblePhase + 2 * Math.PI * wobbleHz * t));
            Add(s0 + k, amp * env * bp.Run(random.NextDouble() * 2 - 1));
        }
        return this;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Done(double peak = 0.8)
    {
        float max = 0;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
            for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * peak / max);
        return buf;
    }

    /// <summary>The frequency <paramref name="semitones"/> above the base note.</summary>
    public static double Note(double semitones) => BaseNote * Math.Pow(2, semitones / 12.0);

    /// <summary>An RBJ band-pass biquad (constant peak gain).</summary>
    sealed class Biquad
    {
        double b0, b2, a1, a2, x1, x2, y1, y2;

        public void BandPass(double freq, double q)
        {
            freq = Math.Clamp(freq, 20, Rate * 0.45);
            double w = 2 * Math.PI * freq / Rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            b0 = alpha / a0;
            b2 = -alpha / a0;
            a1 = -2 * Math.Cos(w) / a0;
            a2 = (1 - alpha) / a0;
        }

        public double Run(double x)
        {
            double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
