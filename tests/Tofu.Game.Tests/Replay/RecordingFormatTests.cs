/*
 * Tests how a played round is stored: the byte format of a recording, the folder that keeps
 * recordings, and the seeded generator whose state a recording carries. Sample builds the
 * recording that the format and store tests write, with the score as its one variable part.
 * Reading must either return what was written or throw a ReplayFormatException with a usable
 * message. The generator is held to System.Random draw by draw, and must continue the same
 * sequence from a copied state.
 */
using Tofu.Engine;

namespace Tofu.Game.Tests.Replay;

public sealed class RecordingFormatTests
{
    static RoundRecording Sample(int score = 42)
    {
        // The two generators differ in seed and in how far they have been drawn, so mixing up
        // their states would show.
        var engine = new SeededRandom(7);
        engine.Next();
        var spawner = new SeededRandom(-99);
        // Frames last 1/60 second except for every 97th, starting with frame 0. The frame clock
        // climbs by 166,667 ticks a frame, but frame 1500 alone is set back 50,000,000 ticks, or 5
        // seconds, so the format has to cope with a clock that runs backwards.
        var r = new RoundRecording
        {
            gameVersion = "1.2.3",
            roundNumber = 4,
            clock = new ClockState(1234, 0.016f, 0.016f, 0.0165f, 1f, 20.5, 21.25, 22.125, 0.0125, 900),
            avatarId = 23, backgroundId = 2007, stackObjectId = 1007, petId = 3011,
            powerUpLevels = [1, 3, 2, 5],
            adShield = true,
            playCount = 9, highScore = 300, coins = 77, specialBlock = 3,
            screenWidth = 750, screenHeight = 1334,
            frameSeconds = Enumerable.Range(0, 3000).Select(i => i % 97 == 0 ? 0.0071f : 1f / 60f).ToArray(),
            frameClock = Enumerable.Range(0, 3000).Select(i => 638_000_000_000_000_000L + i * 166_667L - (i == 1500 ? 50_000_000 : 0)).ToArray(),
            localOffsetTicks = TimeSpan.FromHours(9).Ticks,
            interstitialAfterTicks = 638_000_000_300_000_000L,
            inputs = [new(3, RecordedInputKind.PointerDown, 375.5f, 600.25f), new(4, RecordedInputKind.PointerUp, 375.5f, 600.25f), new(2999, RecordedInputKind.Back, 0, 0)],
            score = score,
            resultLine = "round 4: score 42, landed 20, just 5, frames 3000",
        };
        engine.CopyStateTo(r.engineRandom);
        spawner.CopyStateTo(r.spawnerRandom);
        return r;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written_in_a_few_hundred_bytes()
    {
        var r = Sample();
        var bytes = RoundRecordingFormat.Write(r);
        // The 3000 frame lengths alone would take 12,000 bytes as plain floats, so this limit
        // fails if runs of like values are no longer packed.
        Assert.InRange(bytes.Length, 1, 2048);
        var back = RoundRecordingFormat.Read(bytes);
        // Writing the copy again compares everything the format carries. A field the writer leaves
        // out would pass this check unnoticed, which is why fields are also compared one by one
        // below.
        Assert.Equal(RoundRecordingFormat.Write(back), bytes);
        Assert.Equal(r.frameSeconds, back.frameSeconds);
        Assert.Equal(r.inputs, back.inputs);
        Assert.Equal(r.clock, back.clock);
        Assert.Equal(r.frameClock, back.frameClock);
        Assert.Equal((r.localOffsetTicks, r.interstitialAfterTicks), (back.localOffsetTicks, back.interstitialAfterTicks));
        Assert.Equal(r.engineRandom, back.engineRandom);
        Assert.Equal(r.powerUpLevels, back.powerUpLevels);
        Assert.Equal((r.resultLine, r.adShield, r.adRocket, r.specialBlock, r.coins), (back.resultLine, back.adShield, back.adRocket, back.specialBlock, back.coins));
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_is_refused_with_a_reason()
    {
        var bytes = RoundRecordingFormat.Write(Sample());
        // Starts at 0, so empty input is covered, and stops one byte short of the full recording.
        for (int n = 0; n < bytes.Length; n++)
            Assert.False(string.IsNullOrWhiteSpace(Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.Read(bytes.AsSpan(0, n))).Message));
        for (int i = 0; i < bytes.Length; i++)
        {
            var bad = (byte[])bytes.Clone();
            // XOR with a value other than zero always alters the byte, so each pass damages
            // exactly one place.
            bad[i] ^= 0x5a;
            Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.Read(bad));
        }
        Assert.Contains("not a Tofu Tower recording", Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.Read("hello world, not a replay"u8)).Message);
        var future = (byte[])bytes.Clone();
        // The format number sits in the fifth byte, and the refusal must name it instead of
        // reporting general damage.
        future[4] = 9;
        Assert.Contains("format 9", Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.Read(future)).Message);
        Assert.Contains("bytes past its end", Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.Read([.. bytes, 0])).Message);
    }

    [Fact]
    public void A_file_that_is_missing_or_damaged_is_named_in_the_refusal()
    {
        var dir = Directory.CreateTempSubdirectory("tofu-rec-").FullName;
        try
        {
            var missing = Path.Combine(dir, "nothing.tofureplay");
            Assert.Contains("nothing.tofureplay", Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.ReadFile(missing)).Message);
            var cut = Path.Combine(dir, "cut.tofureplay");
            File.WriteAllBytes(cut, RoundRecordingFormat.Write(Sample())[..40]);
            var message = Assert.Throws<ReplayFormatException>(() => RoundRecordingFormat.ReadFile(cut)).Message;
            Assert.Contains("cut.tofureplay", message);
            Assert.Contains("cut short", message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_store_keeps_the_best_round_and_the_last_twenty()
    {
        var dir = Directory.CreateTempSubdirectory("tofu-rec-").FullName;
        try
        {
            var store = new ReplayStore(dir);
            // Gives 28 rounds. The last twenty score 5 to 24, so the 80 has dropped out of them
            // and must survive as the separately kept best.
            int[] scores = [5, 80, 3, .. Enumerable.Range(0, 25).Select(i => i % 50)];
            foreach (int s in scores) store.Save(Sample(s));
            var kept = store.LastRounds();
            Assert.Equal(ReplayStore.KeptRounds, kept.Count);
            Assert.Equal(scores[^20..], kept.Select(p => RoundRecordingFormat.ReadFile(p).score));
            Assert.Equal(80, store.BestScore());
            // A damaged best is replaced by the next round, whatever it scored.
            File.WriteAllBytes(store.BestPath, [1, 2, 3]);
            store.Save(Sample(1));
            // A score of 1 is below the rounds still kept, so it can be the best just because the
            // damaged file no longer counts.
            Assert.Equal(1, store.BestScore());
            Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-12345)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void The_seeded_generator_draws_what_the_framework_draws_and_resumes_from_a_copied_state(int seed)
    {
        var ours = new SeededRandom(seed);
        var theirs = new System.Random(seed);
        for (int i = 0; i < 500; i++)
        {
            // The draws are interleaved on purpose: a method that used up more or fewer steps than
            // the framework's would throw off the draws after it. The range from int.MinValue to
            // int.MaxValue is wider than an int can hold, which a plain subtraction would
            // overflow.
            Assert.Equal(theirs.NextDouble(), ours.NextDouble());
            Assert.Equal(theirs.Next(-7, 1000), ours.Next(-7, 1000));
            Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue));
            Assert.Equal(theirs.Next(13), ours.Next(13));
            Assert.Equal(theirs.Next(), ours.Next());
            Assert.Equal(theirs.NextSingle(), ours.NextSingle());
        }
        var state = new int[SeededRandom.StateLength];
        ours.CopyStateTo(state);
        var expected = Enumerable.Range(0, 50).Select(_ => ours.Next()).ToArray();
        // Starts from an unrelated seed, so the sequences can agree only through the restored
        // state.
        var resumed = new SeededRandom(99);
        Assert.True(resumed.TryRestoreState(state));
        Assert.Equal(expected, Enumerable.Range(0, 50).Select(_ => resumed.Next()).ToArray());
        state[56] = 77;
        // A state that is not acceptable is refused by returning false, not by throwing, so
        // callers have to check the result.
        Assert.False(resumed.TryRestoreState(state));
    }
}
