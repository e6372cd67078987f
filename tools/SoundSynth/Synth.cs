namespace Tofu.Tools.SoundSynth;

/// <summary>Small additive synthesiser: soft sine/triangle voices with envelopes, mixed into float buffers.</summary>
public static class Synth
{
    /// <summary>Samples per second of the sound being made: effects are made at 22050, music at 32000.</summary>
    public static int Rate { get; set; } = 22050;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public enum Wave { Sine, Triangle, SoftSquare }

    static float Osc(Wave w, float phase)
    {
        float x = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Triangle => 1f - 4f * MathF.Abs(x - 0.5f),
            // A square with rounded edges: bright but not buzzing.
            Wave.SoftSquare => MathF.Tanh(3f * MathF.Sin(MathF.Tau * x)) * 0.8f,
            _ => MathF.Sin(MathF.Tau * x),
        };
    }

    /// <summary>
    /// Adds one note: pitch glides from <paramref name="freq"/> to <paramref name="freqEnd"/> (exponentially),
    /// attack then exponential decay; a second partial an octave up gives a bell-like sparkle.
    /// </summary>
    public static void Note(float[] buf, float start, float length, float freq, float volume,
        Wave wave = Wave.Sine, float attack = 0.005f, float? freqEnd = null, float bell = 0f, float decay = 6f, float vibrato = 0f)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float f1 = freqEnd ?? freq;
        double phase = 0, phase2 = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / length;
            float f = freq * MathF.Pow(f1 / freq, u);
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(MathF.Tau * 5.5f * t);
            phase += f / Rate;
            phase2 += 2f * f / Rate;
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);
            // A short fade at the very end so no note clicks off.
            float tail = MathF.Min(1f, (n - i) / (0.004f * Rate));
            float v = Osc(wave, (float)phase) + bell * MathF.Sin(MathF.Tau * (float)phase2) * MathF.Exp(-t * decay * 2f);
            if (s0 + i >= 0) buf[s0 + i] += v * env * tail * volume;
        }
    }

    /// <summary>Filtered noise burst (a soft "puff").</summary>
    public static void Noise(float[] buf, float start, float length, float volume, float smoothing, int seed, float decay = 10f)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float lp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            lp += (white - lp) * smoothing;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * decay);
            buf[s0 + i] += lp * env * volume;
        }
    }

    /// <summary>
    /// A bright noise tick (a hi-hat or shaker): white noise less its low part, sharply decaying.
    /// </summary>
    public static void Hat(float[] buf, float start, float length, float volume, int seed, float decay = 60f)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float lp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            lp += (white - lp) * 0.25f;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * decay);
            if (s0 + i >= 0) buf[s0 + i] += (white - lp) * env * volume;
        }
    }

    /// <summary>A soft kick: a sine that drops quickly in pitch.</summary>
    public static void Kick(float[] buf, float start, float volume) =>
        Note(buf, start, 0.22f, 150f, volume, Wave.Sine, attack: 0.002f, freqEnd: 45f, decay: 14f);

    /// <summary>One-pole low-pass over the whole buffer: rounds off harsh tops.</summary>
    public static void LowPass(float[] buf, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate);
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            y += (buf[i] - y) * a;
            buf[i] = y;
        }
    }

    /// <summary>Short fades at both ends so a one-shot never clicks.</summary>
    public static float[] Edges(float[] buf, float seconds = 0.004f)
    {
        int n = Math.Min(buf.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buf[i] *= k;
            buf[buf.Length - 1 - i] *= k;
        }
        return buf;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.7f)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>A small feedback echo that rounds off the sound.</summary>
    public static void Echo(float[] buf, float delay, float feedback)
    {
        int d = (int)(delay * Rate);
        for (int i = d; i < buf.Length; i++) buf[i] += buf[i - d] * feedback;
    }

    /// <summary>
    /// Folds the tail that rings past the end back onto the start, so the loop point is seamless.
    /// The buffer must be loop length + tail; the result is the loop length.
    /// </summary>
    public static float[] FoldLoop(float[] buf, float loopSeconds)
    {
        int n = (int)(loopSeconds * Rate);
        var loop = new float[n];
        for (int i = 0; i < buf.Length; i++) loop[i % n] += buf[i];
        return loop;
    }
}
