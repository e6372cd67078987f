using static Tofu.Tools.SoundSynth.Synth;

namespace Tofu.Tools.SoundSynth;

/// <summary>Every sound of the game, by resource path under "Sounds/".</summary>
public static class SoundBank
{
    public static IEnumerable<(string path, float[] samples)> All()
    {
        for (int i = 1; i <= 12; i++) yield return ($"SE/combo_{i:00}", Combo(i));
        yield return ("SE/se_03_power_up", PowerUp());
        yield return ("SE/decision5", Decision());
        yield return ("SE/jump", Jump());
        yield return ("SE/landing", Landing());
        yield return ("SE/hit", Hit());
        yield return ("SE/button", Button());
        yield return ("SE/rocket", Rocket());
        yield return ("SE/shield", ShieldBreak());
        yield return ("BGM/main", MainTheme());
    }

    // Major pentatonic steps above C6: each combo climbs one step, so a streak sings upward.
    static readonly int[] pentatonic = { 0, 2, 4, 7, 9 };

    static float PentatonicNote(int baseNote, int step) => baseNote + 12 * (step / 5) + pentatonic[step % 5];

    /// <summary>A bright two-note chime; combo n sits n−1 pentatonic steps above the first.</summary>
    public static float[] Combo(int n)
    {
        var b = Buffer(0.45f);
        float root = PentatonicNote(72, n - 1);
        Note(b, 0f, 0.4f, Midi(root), 0.5f, Wave.Sine, bell: 0.35f, decay: 9f);
        Note(b, 0.06f, 0.35f, Midi(root + 7), 0.3f, Wave.Sine, bell: 0.25f, decay: 10f);
        Echo(b, 0.07f, 0.2f);
        return Normalize(b, 0.6f);
    }

    static float[] PowerUp()
    {
        var b = Buffer(0.8f);
        float[] notes = { 67, 71, 74, 79, 83 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.07f, 0.45f, Midi(notes[i]), 0.35f, Wave.Triangle, bell: 0.3f, decay: 7f);
        Note(b, 0.05f, 0.7f, Midi(55), 0.2f, Wave.Sine, freqEnd: Midi(67), decay: 4f);
        Echo(b, 0.09f, 0.25f);
        return Normalize(b, 0.6f);
    }

    static float[] Decision()
    {
        var b = Buffer(0.35f);
        Note(b, 0f, 0.15f, Midi(76), 0.4f, Wave.Triangle, bell: 0.3f, decay: 14f);
        Note(b, 0.08f, 0.25f, Midi(83), 0.4f, Wave.Triangle, bell: 0.3f, decay: 10f);
        return Normalize(b, 0.55f);
    }

    static float[] Jump()
    {
        var b = Buffer(0.22f);
        Note(b, 0f, 0.2f, Midi(62), 0.5f, Wave.Sine, freqEnd: Midi(79), decay: 10f);
        Note(b, 0f, 0.12f, Midi(74), 0.15f, Wave.Triangle, freqEnd: Midi(86), decay: 18f);
        return Normalize(b, 0.5f);
    }

    static float[] Landing()
    {
        var b = Buffer(0.25f);
        // A soft thump of tofu: a low sine drop and a damped puff.
        Note(b, 0f, 0.2f, Midi(52), 0.6f, Wave.Sine, freqEnd: Midi(40), decay: 16f);
        Noise(b, 0f, 0.12f, 0.25f, 0.08f, 7, decay: 30f);
        return Normalize(b, 0.55f);
    }

    static float[] Hit()
    {
        var b = Buffer(0.55f);
        Note(b, 0f, 0.45f, Midi(64), 0.45f, Wave.Triangle, freqEnd: Midi(48), decay: 5f, vibrato: 0.03f);
        Note(b, 0.02f, 0.4f, Midi(60), 0.3f, Wave.Sine, freqEnd: Midi(45), decay: 6f);
        Noise(b, 0f, 0.15f, 0.3f, 0.15f, 11, decay: 25f);
        return Normalize(b, 0.6f);
    }

    static float[] Button()
    {
        var b = Buffer(0.12f);
        Note(b, 0f, 0.1f, Midi(84), 0.4f, Wave.Sine, bell: 0.2f, decay: 30f);
        return Normalize(b, 0.45f);
    }

    static float[] Rocket()
    {
        var b = Buffer(1.1f);
        Noise(b, 0f, 1.0f, 0.4f, 0.05f, 21, decay: 2.2f);
        Note(b, 0f, 1.0f, Midi(48), 0.3f, Wave.Triangle, freqEnd: Midi(72), decay: 2f);
        return Normalize(b, 0.55f);
    }

    static float[] ShieldBreak()
    {
        var b = Buffer(0.5f);
        float[] notes = { 88, 84, 81, 79 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.045f, 0.3f, Midi(notes[i]), 0.3f, Wave.Sine, bell: 0.4f, decay: 12f);
        Noise(b, 0f, 0.2f, 0.15f, 0.4f, 5, decay: 20f);
        return Normalize(b, 0.5f);
    }

    /// <summary>
    /// A gentle 8-bar loop at 112 bpm in F major: soft bass, marimba-like chords on the off-beats
    /// and a lilting pentatonic melody. The ringing tail is folded onto the start so the loop is seamless.
    /// </summary>
    public static float[] MainTheme()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        int bars = 8;
        float loop = bars * 4 * beat;
        var b = Buffer(loop + 1.5f);

        // I – vi – IV – V, twice (F, Dm, Bb, C).
        int[][] chords = { new[] { 53, 57, 60 }, new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 48, 52, 55 } };
        for (int bar = 0; bar < bars; bar++)
        {
            var c = chords[bar % 4];
            float t0 = bar * 4 * beat;
            // Bass on beats 1 and 3.
            Note(b, t0, beat * 1.6f, Midi(c[0] - 12), 0.32f, Wave.Sine, attack: 0.01f, decay: 2.5f);
            Note(b, t0 + 2 * beat, beat * 1.6f, Midi(c[0] - 5), 0.26f, Wave.Sine, attack: 0.01f, decay: 2.5f);
            // Off-beat chord plucks.
            for (int k = 0; k < 4; k++)
                foreach (var note in c)
                    Note(b, t0 + (k + 0.5f) * beat, beat * 0.9f, Midi(note + 12), 0.07f, Wave.Triangle, bell: 0.3f, decay: 7f);
        }

        // Melody: (beat offset, midi note, length in beats), two four-bar phrases.
        float[,] melody =
        {
            { 0, 72, 1 }, { 1, 74, 0.5f }, { 1.5f, 77, 1.5f }, { 3, 76, 1 },
            { 4, 74, 1 }, { 5, 72, 0.5f }, { 5.5f, 69, 1.5f }, { 7, 72, 1 },
            { 8, 70, 1 }, { 9, 69, 0.5f }, { 9.5f, 70, 0.5f }, { 10, 74, 2 },
            { 12, 72, 1 }, { 13, 76, 1 }, { 14, 79, 2 },
            { 16, 81, 1 }, { 17, 79, 0.5f }, { 17.5f, 77, 1.5f }, { 19, 74, 1 },
            { 20, 74, 1 }, { 21, 77, 1 }, { 22, 81, 2 },
            { 24, 79, 1 }, { 25, 77, 0.5f }, { 25.5f, 74, 1.5f }, { 27, 70, 1 },
            { 28, 72, 1.5f }, { 29.5f, 76, 0.5f }, { 30, 77, 2 },
        };
        for (int i = 0; i < melody.GetLength(0); i++)
        {
            float t = melody[i, 0] * beat;
            float len = melody[i, 2] * beat + 0.25f;
            Note(b, t, len, Midi(melody[i, 1]), 0.16f, Wave.Sine, attack: 0.015f, bell: 0.25f, decay: 3.2f, vibrato: 0.004f);
        }

        // Light shaker on eighths keeps the pulse.
        for (int e = 0; e < bars * 8; e++)
            Noise(b, e * beat * 0.5f, 0.06f, e % 2 == 0 ? 0.035f : 0.02f, 0.6f, 100 + e, decay: 60f);

        Echo(b, beat * 0.75f, 0.18f);
        return Normalize(FoldLoop(b, loop), 0.55f);
    }
}
