/*
 * Synthesises looping background music as sample buffers. Each public method describes one piece
 * as a Tune and hands it to Render, which parses the melody first because that gives the number of
 * bars and so the length of the buffer. Bass, accompaniment and drums are then written bar by bar
 * into that one buffer, the melody goes over them, and echo, filter, fold and level follow in that
 * order. Times are counted in beats in the score and turned into seconds just before a sound is
 * placed.
 */
using static Tofu.Tools.SoundSynth.Synth;

namespace Tofu.Tools.SoundSynth;

/// <summary>
/// The screens' music: short, soft and bright loops of eight bars. Each is written as chords per
/// bar, a melody line and a few parts (bass, accompaniment, light percussion); the tail that
/// rings past the last bar is folded onto the start, so every loop joins without a seam.
/// </summary>
public static class Music
{
    enum Comp { OffbeatPluck, Arpeggio, SoftKeys, Stabs }
    enum Bass { RootFifth, Bounce, Walk }
    enum Drums { Shaker, Pop, March, Brush }

    /// <summary>
    /// Chords holds one array of MIDI note numbers per bar, root first, then third and fifth.
    /// PlayBass relies on that order: it takes its root from the first note and, for Walk, its
    /// steps from the second and third.
    /// </summary>
    sealed record Tune(
        float Bpm,
        int[][] Chords,
        string Melody,
        Wave Lead,
        float LeadVolume,
        float LeadBell,
        Comp Comp,
        Bass Bass,
        Drums Drums,
        float Echo = 0.18f);

    /// <summary>Title screen and round: F major, 112 bpm, I–vi–IV–V, marimba plucks and a lilting sine melody.</summary>
    public static float[] Title() => Render(new Tune(112f,
        new[] { F(53, 57, 60), F(50, 53, 57), F(46, 50, 53), F(48, 52, 55) },
        "C5:1 D5:.5 F5:1.5 E5:1 | D5:1 C5:.5 A4:1.5 C5:1 | Bb4:1 A4:.5 Bb4:.5 D5:2 | C5:1 E5:1 G5:2 |" +
        "A5:1 G5:.5 F5:1.5 D5:1 | D5:1 F5:1 A5:2 | G5:1 F5:.5 D5:1.5 Bb4:1 | C5:1.5 E5:.5 F5:2",
        Wave.Sine, 0.16f, 0.25f, Comp.OffbeatPluck, Bass.RootFifth, Drums.Shaker));

    /// <summary>Gacha: C major, 128 bpm, I–V–vi–IV, a bouncy square lead over stabs and a clap.</summary>
    public static float[] Gacha() => Render(new Tune(128f,
        new[] { F(48, 52, 55), F(43, 47, 50), F(45, 48, 52), F(41, 45, 48) },
        "E5:.5 G5:.5 C6:1 B5:.5 G5:.5 E5:1 | D5:.5 G5:.5 B5:1 A5:.5 G5:.5 D5:1 | C5:.5 E5:.5 A5:1 G5:.5 E5:.5 C5:1 | F5:.5 A5:.5 C6:1 D6:1 r:1 |" +
        "G5:.5 A5:.5 G5:.5 E5:.5 C6:1 G5:1 | B5:.5 C6:.5 B5:.5 G5:.5 D6:1 B5:1 | C6:.5 B5:.5 A5:.5 E5:.5 A5:1 C6:1 | A5:.5 G5:.5 F5:.5 A5:.5 G5:1 r:1",
        Wave.SoftSquare, 0.07f, 0.2f, Comp.Stabs, Bass.Bounce, Drums.Pop));

    /// <summary>Mission: G major, 120 bpm, I–vi–IV–V, arpeggios under a triangle melody, a light march beat.</summary>
    public static float[] Mission() => Render(new Tune(120f,
        new[] { F(43, 47, 50), F(40, 43, 47), F(48, 52, 55), F(50, 54, 57) },
        "B4:1 D5:.5 G5:1.5 F#5:.5 G5:.5 | E5:1.5 D5:.5 B4:1 G4:1 | C5:.5 E5:.5 G5:1 A5:.5 G5:.5 E5:1 | F#5:1.5 E5:.5 D5:2 |" +
        "G5:.5 A5:.5 B5:1 A5:.5 G5:.5 D5:1 | E5:.5 G5:.5 B5:1.5 A5:.5 G5:1 | E5:1 G5:1 C6:1 B5:.5 A5:.5 | A5:1.5 F#5:.5 D5:1 r:1",
        Wave.Triangle, 0.12f, 0.3f, Comp.Arpeggio, Bass.RootFifth, Drums.March));

    /// <summary>Apartment: B♭ major, 92 bpm, cosy seventh chords on soft keys, a walking bass and brushed hats.</summary>
    public static float[] Apartment() => Render(new Tune(92f,
        new[] { F(58, 62, 65, 69), F(55, 58, 62, 65), F(51, 55, 58, 62), F(53, 57, 60, 63) },
        "D5:1.5 F5:.5 A5:1 G5:1 | F5:1.5 D5:.5 Bb4:2 | G5:1 F5:.5 Eb5:.5 D5:1 Bb4:1 | C5:1.5 D5:.5 Eb5:1 C5:1 |" +
        "D5:.5 F5:.5 Bb5:1.5 A5:.5 F5:1 | G5:1 F5:.5 D5:.5 F5:2 | Eb5:.5 G5:.5 Bb5:1 A5:.5 G5:.5 F5:1 | A4:1 C5:1 F5:1.5 r:.5",
        Wave.Sine, 0.15f, 0.35f, Comp.SoftKeys, Bass.Walk, Drums.Brush, Echo: 0.22f));

    /// <summary>Campaign: D major, 124 bpm, festive glockenspiel melody over plucks, claps and a bright bass.</summary>
    public static float[] Campaign() => Render(new Tune(124f,
        new[] { F(50, 54, 57), F(45, 49, 52), F(47, 50, 54), F(43, 47, 50), F(50, 54, 57), F(43, 47, 50), F(45, 49, 52), F(50, 54, 57) },
        "F#5:.5 A5:.5 D6:1 C#6:.5 B5:.5 A5:1 | E5:.5 A5:.5 C#6:1 B5:.5 A5:.5 E5:1 | F#5:.5 B5:.5 D6:1 C#6:.5 B5:.5 F#5:1 | G5:.5 B5:.5 D6:1 E6:1 r:1 |" +
        "D6:.5 C#6:.5 B5:.5 A5:.5 F#5:1 A5:1 | B5:.5 A5:.5 G5:.5 B5:.5 D6:2 | C#6:.5 B5:.5 A5:.5 C#6:.5 E6:1 C#6:1 | D6:1.5 A5:.5 D6:1 r:1",
        Wave.Sine, 0.13f, 0.6f, Comp.OffbeatPluck, Bass.Bounce, Drums.Pop));

    static int[] F(params int[] notes) => notes;

    static float[] Render(Tune tune)
    {
        float beat = 60f / tune.Bpm;
        var melody = ParseMelody(tune.Melody, out int bars);
        float loop = bars * 4 * beat;
        // The two seconds beyond the loop hold what still rings after the last bar, so that
        // FoldLoop has a tail to move. At 112 bpm the loop itself is 32 * 60 / 112, about 17.1 s.
        var b = Buffer(loop + 2f);

        for (int bar = 0; bar < bars; bar++)
        {
            // The melody sets the length, and a shorter chord list repeats: with four chords and
            // eight bars, bar index 4 takes chord 0 again.
            var c = tune.Chords[bar % tune.Chords.Length];
            float t0 = bar * 4 * beat;
            PlayBass(b, tune.Bass, c, t0, beat);
            PlayComp(b, tune.Comp, c, t0, beat);
            PlayDrums(b, tune.Drums, bar, t0, beat);
        }

        foreach (var (at, note, length) in melody)
        {
            // The extra 0.25 s is the same at each tempo and lets a note ring on into the next
            // one.
            Note(b, at * beat, length * beat + 0.25f, Midi(note), tune.LeadVolume, tune.Lead,
                attack: 0.015f, bell: tune.LeadBell, decay: 3.2f, vibrato: 0.004f);
        }

        // The echo comes before the fold so that repeats past the last bar wrap to the start as
        // well. The level is set last because adding the tail to the start changes the peaks.
        Echo(b, beat * 0.75f, tune.Echo);
        LowPass(b, 7000f);
        return Normalize(FoldLoop(b, loop), 0.5f);
    }

    static void PlayBass(float[] b, Bass style, int[] c, float t0, float beat)
    {
        // An octave under the chord's first note, then raised by octaves until it is 36 or more:
        // 53 gives 41, while 40 drops to 28 and returns to 40.
        int root = c[0] - 12;
        while (root < 36) root += 12;
        switch (style)
        {
            case Bass.RootFifth:
                // Sounds on beats one and three; the second note is a fixed seven semitones up, a
                // fifth, whatever the chord holds.
                Note(b, t0, beat * 1.6f, Midi(root), 0.32f, Wave.Sine, attack: 0.01f, decay: 2.5f);
                Note(b, t0 + 2 * beat, beat * 1.6f, Midi(root + 7), 0.26f, Wave.Sine, attack: 0.01f, decay: 2.5f);
                break;
            case Bass.Bounce:
                for (int k = 0; k < 8; k++)
                    Note(b, t0 + k * beat * 0.5f, beat * 0.45f, Midi(k % 2 == 0 ? root : root + 12), k % 2 == 0 ? 0.3f : 0.16f, Wave.Sine, attack: 0.005f, decay: 6f);
                break;
            case Bass.Walk:
                // Up through the chord's own tones and back to its third.
                int third = c[1] - c[0], five = c[2] - c[0];
                // The steps come from the chord, so a major one walks 0, 4, 7, 4 and a minor one
                // 0, 3, 7, 3. A chord of fewer than three notes would fail on c[2].
                int[] steps = { 0, third, five, third };
                for (int k = 0; k < 4; k++)
                    Note(b, t0 + k * beat, beat * 0.95f, Midi(root + steps[k]), 0.24f, Wave.Sine, attack: 0.01f, decay: 3.5f);
                break;
        }
    }

    static void PlayComp(float[] b, Comp style, int[] c, float t0, float beat)
    {
        switch (style)
        {
            case Comp.OffbeatPluck:
                // Falls halfway between the beats, at 0.5, 1.5, 2.5 and 3.5, and an octave above
                // the written chord, which keeps it clear of the bass.
                for (int k = 0; k < 4; k++)
                    foreach (var note in c)
                        Note(b, t0 + (k + 0.5f) * beat, beat * 0.9f, Midi(note + 12), 0.07f, Wave.Triangle, bell: 0.3f, decay: 7f);
                break;
            case Comp.Stabs:
                // The 3 is the one hit on a beat, the fourth; the others fall between beats.
                foreach (float at in new[] { 0.5f, 1.5f, 2.5f, 3f, 3.5f })
                    foreach (var note in c)
                        Note(b, t0 + at * beat, beat * 0.4f, Midi(note + 12), 0.06f, Wave.Triangle, bell: 0.4f, decay: 10f);
                break;
            case Comp.Arpeggio:
                for (int k = 0; k < 8; k++)
                {
                    // A triad runs through twice and then starts again an octave up: 43, 47, 50
                    // gives 55, 59, 62, 55, 59, 62, 67, 71. With four notes the eight steps end
                    // before that jump.
                    int note = c[k % c.Length] + 12 + (k >= c.Length * 2 ? 12 : 0);
                    Note(b, t0 + k * beat * 0.5f, beat * 0.7f, Midi(note), 0.075f, Wave.Triangle, bell: 0.35f, decay: 6f);
                }
                break;
            case Comp.SoftKeys:
                foreach (float at in new[] { 0f, 1.5f, 2.5f })
                    foreach (var note in c)
                        Note(b, t0 + at * beat, beat * 1.4f, Midi(note), at == 0f ? 0.065f : 0.045f, Wave.Sine, attack: 0.01f, bell: 0.5f, decay: 2.2f);
                break;
        }
    }

    static void PlayDrums(float[] b, Drums style, int bar, float t0, float beat)
    {
        // Sets sixteen seeds aside for each bar. The offsets added below stay within 0 to 11, so
        // no two bars share a seed; a new drum part must keep its offsets under 16.
        int seed = 100 + bar * 16;
        switch (style)
        {
            case Drums.Shaker:
                for (int e = 0; e < 8; e++)
                    Noise(b, t0 + e * beat * 0.5f, 0.06f, e % 2 == 0 ? 0.035f : 0.02f, 0.6f, seed + e, decay: 60f);
                break;
            case Drums.Pop:
                Kick(b, t0, 0.35f);
                Kick(b, t0 + 2 * beat, 0.3f);
                Noise(b, t0 + beat, 0.15f, 0.12f, 0.35f, seed + 9, decay: 28f);
                Noise(b, t0 + 3 * beat, 0.15f, 0.12f, 0.35f, seed + 10, decay: 28f);
                for (int e = 0; e < 8; e++) Hat(b, t0 + e * beat * 0.5f, 0.05f, e % 2 == 1 ? 0.07f : 0.04f, seed + e);
                break;
            case Drums.March:
                Kick(b, t0, 0.3f);
                Kick(b, t0 + 1.5f * beat, 0.18f);
                Kick(b, t0 + 2 * beat, 0.26f);
                Noise(b, t0 + beat, 0.1f, 0.07f, 0.4f, seed + 9, decay: 35f);
                Noise(b, t0 + 3 * beat, 0.1f, 0.07f, 0.4f, seed + 10, decay: 35f);
                for (int e = 0; e < 8; e++) Hat(b, t0 + e * beat * 0.5f, 0.04f, 0.035f, seed + e);
                break;
            case Drums.Brush:
                // Swung eighths, very soft.
                for (int k = 0; k < 4; k++)
                {
                    Noise(b, t0 + k * beat, 0.12f, 0.03f, 0.5f, seed + k, decay: 25f);
                    // 0.66 of a beat is close to the last third of a triplet, which makes the
                    // swing.
                    Hat(b, t0 + (k + 0.66f) * beat, 0.05f, 0.025f, seed + 8 + k);
                }
                break;
        }
    }

    /// <summary>
    /// Reads "C5:1 D5:.5 r:1 | …": note names with octave (sharps '#', flats 'b') or "r" for a rest,
    /// each with its length in beats; "|" ends a bar of four beats.
    /// </summary>
    static List<(float at, float note, float length)> ParseMelody(string text, out int bars)
    {
        var notes = new List<(float, float, float)>();
        float at = 0f;
        bars = 0;
        // The mark stands between bars, not after the last: a closing '|' would leave an empty bar
        // of 0 beats, which throws below.
        foreach (var barText in text.Split('|'))
        {
            float barStart = bars * 4f;
            at = barStart;
            foreach (var token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                float len = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "r") notes.Add((at, NoteNumber(parts[0]), len));
                at += len;
            }
            // Lengths are summed as floats, hence the small tolerance. A bar that is too short or
            // too long stops the build of the tune instead of leaving a gap or an overlap.
            if (MathF.Abs(at - barStart - 4f) > 1e-4f)
                throw new InvalidOperationException($"Bar {bars + 1} lasts {at - barStart} beats, not 4: {barText.Trim()}");
            bars++;
        }
        return notes;
    }

    static int NoteNumber(string name)
    {
        // Semitones above C, indexed from A to G. A and B hold the highest values because the
        // octave number changes at C.
        int[] semis = { 9, 11, 0, 2, 4, 5, 7 };
        int n = semis[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        // Looks at the second character, so in Bb4 the B is the note and the b the flat: 11 - 1 =
        // 10, and 12 * (4 + 1) + 10 = 70.
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + n;
    }
}
