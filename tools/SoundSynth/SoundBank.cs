/*
 * Lists the game's sounds as named specs and renders the effects as short recipes; the music is
 * made elsewhere and only listed here. A recipe sizes a buffer, adds voices into it with Note,
 * Noise and Hat, may run Echo or LowPass over the sum, and ends with Normalize, which sets the
 * final peak. Se then adds short fades at both ends. All of this reads the shared static
 * Synth.Rate, so a caller must set the rate for the kind of sound before calling Make, and must
 * not change it while a sound is being made.
 */
using static Tofu.Tools.SoundSynth.Synth;

namespace Tofu.Tools.SoundSynth;

/// <summary>One sound to make: its resource path under "Sounds/" and whether it is music (a loop, written as Ogg).</summary>
public sealed record SoundSpec(string Path, bool IsMusic, Func<float[]> Make);

/// <summary>Every sound of the game, by resource path under "Sounds/".</summary>
public static class SoundBank
{
    /// <summary>
    /// Program copies this into Synth.Rate before each effect is made and also passes that rate to
    /// the WAV writer. If the two differed, pitch and length would both shift.
    /// </summary>
    public const int EffectRate = 22050;
    public const int MusicRate = 32000;

    /// <summary>
    /// An iterator: it yields specs one at a time and renders nothing, since samples are only
    /// computed when Make is called. Program turns each path into a file stem, so paths must be
    /// unique; "gacha" can occur twice because one becomes SE/gacha and the other BGM/gacha.
    /// </summary>
    public static IEnumerable<SoundSpec> All()
    {
        for (int i = 1; i <= 12; i++)
        {
            // The lambda needs its own copy. A for variable is shared by all closures made in the
            // loop, so if the specs were collected first and made later, each one would see i as
            // 13.
            int n = i;
            yield return Se($"combo_{n:00}", () => Combo(n));
        }
        // The round.
        yield return Se("se_03_power_up", PowerUp);
        yield return Se("jump", Jump);
        yield return Se("landing", Landing);
        yield return Se("hit", Hit);
        yield return Se("coin", Coin);
        yield return Se("score_line", ScoreLine);
        yield return Se("fever", Fever);
        yield return Se("rocket", Rocket);
        yield return Se("shield", ShieldGet);
        yield return Se("shield_break", ShieldBreak);
        yield return Se("countdown", Countdown);
        yield return Se("game_over", GameOver);
        yield return Se("new_record", NewRecord);
        yield return Se("stage_clear", StageClear);
        // Interface.
        yield return Se("button", Button);
        yield return Se("cancel", Cancel);
        yield return Se("toggle", Toggle);
        yield return Se("slider", SliderTick);
        yield return Se("dialog_open", DialogOpen);
        yield return Se("dialog_close", DialogClose);
        yield return Se("coin_count", CoinCount);
        // The meta game.
        yield return Se("decision5", Decision);
        yield return Se("reward", Reward);
        yield return Se("gacha", GachaRoll);
        yield return Se("gacha_open", GachaOpen);
        yield return Se("egg_hatch", EggHatch);
        yield return Se("change", Change);
        // Music.
        yield return Bgm("main", Music.Title);
        yield return Bgm("gacha", Music.Gacha);
        yield return Bgm("mission", Music.Mission);
        yield return Bgm("apartment", Music.Apartment);
        yield return Bgm("campaign", Music.Campaign);
    }

    /// <summary>
    /// The fades run after the recipe's Normalize, over 88 samples (4 ms at 22050 Hz) at each end.
    /// Wrapping them in a lambda delays the work until Make, when the rate has been set.
    /// </summary>
    static SoundSpec Se(string name, Func<float[]> make) => new("SE/" + name, false, () => Edges(make()));
    /// <summary>
    /// Music is passed on without Edges, because a fade at both ends would be heard as a dip each
    /// time the loop comes round.
    /// </summary>
    static SoundSpec Bgm(string name, Func<float[]> make) => new("BGM/" + name, true, make);

    // Major pentatonic steps above C5: each combo climbs one step, so a streak sings upward.
    static readonly int[] pentatonic = { 0, 2, 4, 7, 9 };

    /// <summary>
    /// Whole groups of five steps become octaves and the remainder picks the degree: base 72 with
    /// step 7 gives 72 + 12 + 4 = 88. The step must not be negative, as the remainder would then
    /// index before the array.
    /// </summary>
    static float PentatonicNote(int baseNote, int step) => baseNote + 12 * (step / 5) + pentatonic[step % 5];

    /// <summary>A bright two-note chime; combo n sits n−1 pentatonic steps above the first.</summary>
    public static float[] Combo(int n)
    {
        // The length is fixed here at the current rate, 9923 samples for 0.45 s at 22050 Hz. Notes
        // and echoes that run past it are cut, so a longer tail needs a longer buffer.
        var b = Buffer(0.45f);
        // n starts at 1: combo 1 gives note 72, combo 6 gives 84, an octave higher, and combo 12
        // gives 98. An n of 0 would throw in PentatonicNote.
        float root = PentatonicNote(72, n - 1);
        Note(b, 0f, 0.4f, Midi(root), 0.5f, Wave.Sine, bell: 0.35f, decay: 9f);
        Note(b, 0.06f, 0.35f, Midi(root + 7), 0.3f, Wave.Sine, bell: 0.25f, decay: 10f);
        // Echo reads samples it has already changed, so repeats feed on themselves: 0.2 of the
        // level after 0.07 s, 0.04 after 0.14 s. It raises the sum, so it has to come before
        // Normalize.
        Echo(b, 0.07f, 0.2f);
        // The volumes passed to Note only set the balance between voices. Their sum may exceed 1
        // on the way, because this step rescales the largest sample to 0.6.
        return Normalize(b, 0.6f);
    }

    static float[] PowerUp()
    {
        var b = Buffer(0.8f);
        float[] notes = { 67, 71, 74, 79, 83 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.07f, 0.45f, Midi(notes[i]), 0.35f, Wave.Triangle, bell: 0.3f, decay: 7f);
        // One octave of glide under the arpeggio. Glides are exponential in frequency, so they
        // move evenly in semitones: halfway through, this one is at note 61.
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
        return Normalize(b, 0.45f);
    }

    static float[] Landing()
    {
        var b = Buffer(0.25f);
        // A soft thump of tofu: a low sine drop and a damped puff.
        Note(b, 0f, 0.2f, Midi(52), 0.6f, Wave.Sine, freqEnd: Midi(40), decay: 16f);
        // Smoothing 0.08 moves the filter only 8% of the way to each new random value, which
        // leaves mostly low rumble. The constant seed gives the same noise on each run.
        Noise(b, 0f, 0.12f, 0.25f, 0.08f, 7, decay: 30f);
        return Normalize(b, 0.5f);
    }

    static float[] Hit()
    {
        var b = Buffer(0.55f);
        // Vibrato is a fraction of the frequency, so 0.03 wobbles the pitch by about half a
        // semitone either way while it falls 16 semitones.
        Note(b, 0f, 0.45f, Midi(64), 0.45f, Wave.Triangle, freqEnd: Midi(48), decay: 5f, vibrato: 0.03f);
        Note(b, 0.02f, 0.4f, Midi(60), 0.3f, Wave.Sine, freqEnd: Midi(45), decay: 6f);
        Noise(b, 0f, 0.15f, 0.3f, 0.15f, 11, decay: 25f);
        return Normalize(b, 0.6f);
    }

    /// <summary>The classic coin: a quick step up a fourth, bright and short.</summary>
    static float[] Coin()
    {
        var b = Buffer(0.38f);
        Note(b, 0f, 0.07f, Midi(83), 0.3f, Wave.SoftSquare, decay: 4f);
        // Starts 5 ms before the first note ends, so this note's attack overlaps the other's
        // closing fade and no gap is heard between them.
        Note(b, 0.065f, 0.3f, Midi(88), 0.3f, Wave.SoftSquare, bell: 0.3f, decay: 9f);
        // Softens the upper harmonics of the soft square. Filtering changes the peak, so it must
        // run before Normalize.
        LowPass(b, 6000f);
        return Normalize(b, 0.45f);
    }

    /// <summary>Passing a score line: a short rising fanfare with a ringing top.</summary>
    static float[] ScoreLine()
    {
        var b = Buffer(0.9f);
        float[] notes = { 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.08f, 0.2f, Midi(notes[i]), 0.3f, Wave.Triangle, bell: 0.3f, decay: 10f);
        // 0.24 is the fourth 0.08 s step, so the held top note lands in rhythm with the three in
        // the loop. Keep the two in line if the spacing changes.
        Note(b, 0.24f, 0.6f, Midi(91), 0.32f, Wave.Triangle, bell: 0.4f, decay: 5f, vibrato: 0.004f);
        Note(b, 0.24f, 0.6f, Midi(84), 0.16f, Wave.Sine, decay: 5f);
        Echo(b, 0.1f, 0.2f);
        return Normalize(b, 0.55f);
    }

    /// <summary>Fever: a fast arpeggio up two octaves over a rising shimmer.</summary>
    static float[] Fever()
    {
        var b = Buffer(1.0f);
        float[] notes = { 72, 76, 79, 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.045f, 0.4f, Midi(notes[i]), 0.25f, Wave.Triangle, bell: 0.4f, decay: 8f);
        Note(b, 0f, 0.8f, Midi(60), 0.18f, Wave.Sine, freqEnd: Midi(84), decay: 3f, vibrato: 0.01f);
        // The decay of 6 replaces Hat's default of 60, which turns a tick into a hiss that lasts.
        // It enters just after the last arpeggio note at 0.27 s.
        Hat(b, 0.3f, 0.5f, 0.08f, 31, decay: 6f);
        Echo(b, 0.08f, 0.3f);
        return Normalize(b, 0.55f);
    }

    static float[] Rocket()
    {
        var b = Buffer(1.1f);
        // With a decay of 2.2 the rumble still has about 11% of its level after one second, so it
        // lasts as long as the two-octave climb beneath it.
        Noise(b, 0f, 1.0f, 0.4f, 0.05f, 21, decay: 2.2f);
        Note(b, 0f, 1.0f, Midi(48), 0.3f, Wave.Triangle, freqEnd: Midi(72), decay: 2f);
        return Normalize(b, 0.55f);
    }

    /// <summary>Shield on: a shimmering glide up with a sparkle on top.</summary>
    static float[] ShieldGet()
    {
        var b = Buffer(0.7f);
        Note(b, 0f, 0.5f, Midi(64), 0.3f, Wave.Sine, freqEnd: Midi(88), decay: 3f, vibrato: 0.02f);
        // Sounds the glide's target note early: at 0.2 s the glide has only reached about note
        // 73.6 on its way to 88.
        Note(b, 0.2f, 0.45f, Midi(88), 0.22f, Wave.Sine, bell: 0.5f, decay: 7f);
        Note(b, 0.28f, 0.4f, Midi(95), 0.15f, Wave.Sine, bell: 0.4f, decay: 8f);
        Echo(b, 0.07f, 0.25f);
        return Normalize(b, 0.5f);
    }

    /// <summary>The shield spends itself: glassy notes falling.</summary>
    static float[] ShieldBreak()
    {
        var b = Buffer(0.5f);
        float[] notes = { 88, 84, 81, 79 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.045f, 0.3f, Midi(notes[i]), 0.3f, Wave.Sine, bell: 0.4f, decay: 12f);
        Noise(b, 0f, 0.2f, 0.15f, 0.4f, 5, decay: 20f);
        return Normalize(b, 0.5f);
    }

    static float[] Countdown()
    {
        var b = Buffer(0.15f);
        Note(b, 0f, 0.12f, Midi(81), 0.4f, Wave.Sine, bell: 0.3f, decay: 25f);
        return Normalize(b, 0.4f);
    }

    /// <summary>End of a round: a soft, falling "aww" that does not scold.</summary>
    static float[] GameOver()
    {
        var b = Buffer(1.1f);
        float[] notes = { 79, 76, 72 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.16f, 0.35f, Midi(notes[i]), 0.3f, Wave.Triangle, bell: 0.2f, decay: 6f);
        // Takes the fourth 0.16 s step after the loop's three notes, then sags two semitones over
        // 0.6 s.
        Note(b, 0.48f, 0.6f, Midi(67), 0.3f, Wave.Triangle, freqEnd: Midi(65), decay: 3.5f, vibrato: 0.012f);
        Echo(b, 0.12f, 0.2f);
        return Normalize(b, 0.5f);
    }

    static float[] NewRecord()
    {
        var b = Buffer(1.4f);
        (float at, float note, float len)[] line = { (0, 72, 0.12f), (0.12f, 76, 0.12f), (0.24f, 79, 0.12f), (0.36f, 84, 0.5f), (0.62f, 83, 0.12f), (0.74f, 84, 0.6f) };
        foreach (var (at, note, len) in line)
        {
            // The extra 0.15 s lets each note ring into the next. The last one would end at 1.49
            // s, past the 1.4 s buffer; Note stops at the buffer's end, and the fade added by Se
            // smooths the cut.
            Note(b, at, len + 0.15f, Midi(note), 0.3f, Wave.Triangle, bell: 0.35f, decay: 5f);
            Note(b, at, len + 0.15f, Midi(note - 12), 0.12f, Wave.Sine, decay: 5f);
        }
        Hat(b, 0.74f, 0.5f, 0.06f, 44, decay: 7f);
        Echo(b, 0.11f, 0.22f);
        return Normalize(b, 0.55f);
    }

    static float[] StageClear()
    {
        var b = Buffer(1.6f);
        (float at, float note)[] line = { (0, 67), (0.1f, 72), (0.2f, 76), (0.3f, 79), (0.45f, 76), (0.55f, 79) };
        foreach (var (at, note) in line) Note(b, at, 0.25f, Midi(note), 0.28f, Wave.Triangle, bell: 0.3f, decay: 8f);
        // The four notes start together at 0.7 s as a held chord and end at 1.55 s, inside the 1.6
        // s buffer.
        foreach (var note in new[] { 72f, 76f, 79f, 84f })
            Note(b, 0.7f, 0.85f, Midi(note), 0.14f, Wave.Sine, bell: 0.4f, decay: 2.8f, vibrato: 0.004f);
        Hat(b, 0.7f, 0.6f, 0.07f, 45, decay: 6f);
        Echo(b, 0.12f, 0.22f);
        return Normalize(b, 0.55f);
    }

    static float[] Button()
    {
        var b = Buffer(0.12f);
        Note(b, 0f, 0.1f, Midi(84), 0.4f, Wave.Sine, bell: 0.2f, decay: 30f);
        return Normalize(b, 0.4f);
    }

    static float[] Cancel()
    {
        var b = Buffer(0.18f);
        Note(b, 0f, 0.07f, Midi(84), 0.35f, Wave.Sine, decay: 30f);
        // Falls seven semitones, beginning 10 ms before the first note stops; Toggle below rises
        // five and leaves a 10 ms gap instead.
        Note(b, 0.06f, 0.1f, Midi(77), 0.35f, Wave.Sine, decay: 28f);
        return Normalize(b, 0.4f);
    }

    static float[] Toggle()
    {
        var b = Buffer(0.13f);
        Note(b, 0f, 0.04f, Midi(86), 0.35f, Wave.Sine, decay: 50f);
        Note(b, 0.05f, 0.07f, Midi(91), 0.35f, Wave.Sine, bell: 0.2f, decay: 40f);
        return Normalize(b, 0.4f);
    }

    static float[] SliderTick()
    {
        var b = Buffer(0.04f);
        Note(b, 0f, 0.035f, Midi(96), 0.3f, Wave.Sine, decay: 80f);
        return Normalize(b, 0.3f);
    }

    /// <summary>A window pops up: a quick upward blip.</summary>
    static float[] DialogOpen()
    {
        var b = Buffer(0.22f);
        // Pitches here are plain hertz rather than Midi notes. The glide is exponential, so its
        // midpoint is about 585 Hz, not 640.
        Note(b, 0f, 0.13f, 380f, 0.4f, Wave.Sine, freqEnd: 900f, decay: 8f);
        Note(b, 0.08f, 0.12f, Midi(88), 0.14f, Wave.Sine, bell: 0.3f, decay: 25f);
        return Normalize(b, 0.4f);
    }

    static float[] DialogClose()
    {
        var b = Buffer(0.18f);
        Note(b, 0f, 0.13f, 850f, 0.38f, Wave.Sine, freqEnd: 360f, decay: 10f);
        return Normalize(b, 0.38f);
    }

    static float[] CoinCount()
    {
        var b = Buffer(0.06f);
        Note(b, 0f, 0.05f, Midi(93), 0.3f, Wave.Triangle, decay: 60f);
        return Normalize(b, 0.3f);
    }

    /// <summary>A prize: a sparkling arpeggio that settles on a bright chord.</summary>
    static float[] Reward()
    {
        var b = Buffer(1.3f);
        float[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.06f, 0.35f, Midi(notes[i]), 0.25f, Wave.Triangle, bell: 0.4f, decay: 8f);
        // The chord enters at 0.32 s, while the last arpeggio note, started at 0.24 s, is still
        // ringing.
        foreach (var note in new[] { 84f, 88f, 91f })
            Note(b, 0.32f, 0.9f, Midi(note), 0.14f, Wave.Sine, bell: 0.5f, decay: 3f, vibrato: 0.005f);
        Hat(b, 0.3f, 0.7f, 0.07f, 52, decay: 5f);
        Echo(b, 0.09f, 0.28f);
        return Normalize(b, 0.55f);
    }

    /// <summary>The gacha turns: capsules rattle faster and faster under a rising tone.</summary>
    static float[] GachaRoll()
    {
        var b = Buffer(1.45f);
        float t = 0f;
        float gap = 0.14f;
        int k = 0;
        // Gives 18 rattles, the last starting near 1.23 s. Stopping at 1.25 s keeps each 0.05 s
        // burst within the 1.3 s tone added below.
        while (t < 1.25f)
        {
            // Adding k to the seed gives each rattle different noise; a single seed would repeat
            // the same burst.
            Noise(b, t, 0.05f, 0.22f, 0.5f, 60 + k, decay: 70f);
            Note(b, t, 0.04f, Midi(70 + (k % 3) * 2), 0.08f, Wave.Triangle, decay: 60f);
            t += gap;
            // Each gap is 90% of the one before: 0.14, 0.126, 0.113 and so on, held at 0.045 s
            // from the eleventh cut onwards.
            gap = MathF.Max(0.045f, gap * 0.9f);
            k++;
        }
        Note(b, 0f, 1.3f, Midi(55), 0.16f, Wave.Triangle, freqEnd: Midi(79), decay: 0.8f);
        return Normalize(b, 0.5f);
    }

    /// <summary>A capsule pops open with a chime.</summary>
    static float[] GachaOpen()
    {
        var b = Buffer(0.9f);
        Note(b, 0f, 0.08f, 300f, 0.4f, Wave.Sine, freqEnd: 1200f, decay: 10f);
        Noise(b, 0f, 0.08f, 0.2f, 0.5f, 71, decay: 40f);
        // The chime begins before the pop ends at 0.08 s. Notes enter 40 ms apart but last 0.6 s,
        // so they pile up into a chord.
        foreach (var (at, note) in new[] { (0.06f, 84f), (0.1f, 88f), (0.14f, 91f), (0.18f, 96f) })
            Note(b, at, 0.6f, Midi(note), 0.18f, Wave.Sine, bell: 0.5f, decay: 5f);
        Echo(b, 0.08f, 0.25f);
        return Normalize(b, 0.55f);
    }

    /// <summary>An egg hatches: two little cracks, then a happy chime.</summary>
    static float[] EggHatch()
    {
        var b = Buffer(1.1f);
        Noise(b, 0f, 0.05f, 0.35f, 0.7f, 81, decay: 80f);
        // The higher smoothing of 0.7 keeps much of the brightness of the noise, for a crack
        // rather than a puff. The 1800 Hz tick below shares the 0.16 s start and gives this crack
        // some pitch.
        Noise(b, 0.16f, 0.06f, 0.4f, 0.7f, 82, decay: 70f);
        Note(b, 0.16f, 0.05f, 1800f, 0.1f, Wave.Triangle, decay: 60f);
        foreach (var (at, note) in new[] { (0.3f, 79f), (0.38f, 84f), (0.46f, 88f) })
            Note(b, at, 0.5f, Midi(note), 0.25f, Wave.Triangle, bell: 0.4f, decay: 5f);
        Note(b, 0.46f, 0.6f, Midi(91), 0.12f, Wave.Sine, bell: 0.5f, decay: 4f, vibrato: 0.006f);
        // Echo covers the whole buffer, so the cracks repeat as well as the chime, each 0.09 s
        // later at a quarter of its level.
        Echo(b, 0.09f, 0.25f);
        return Normalize(b, 0.55f);
    }

    /// <summary>A new look: a swish with sparkles.</summary>
    static float[] Change()
    {
        var b = Buffer(0.65f);
        Hat(b, 0f, 0.35f, 0.12f, 91, decay: 9f);
        Note(b, 0f, 0.3f, Midi(72), 0.2f, Wave.Sine, freqEnd: Midi(91), decay: 6f);
        // The sparkles enter while the swish and glide are still sounding, and step down from 96
        // to 91, the note the glide reaches at 0.3 s.
        Note(b, 0.18f, 0.4f, Midi(96), 0.18f, Wave.Sine, bell: 0.5f, decay: 8f);
        Note(b, 0.26f, 0.35f, Midi(91), 0.12f, Wave.Sine, bell: 0.5f, decay: 9f);
        Echo(b, 0.07f, 0.25f);
        return Normalize(b, 0.5f);
    }
}
