/*
 * Records seeded bot rounds and plays the recordings back, expecting the same result line each
 * time. PlayRounds runs the bot and pairs each printed line with its recording. The tests then
 * pass a recording through the byte format, give it other frame times or change its version before
 * ReplayRunner gets it.
 */
using Tofu.Engine;

namespace Tofu.Game.Tests.Replay;

[Collection("Engine")]
public sealed class ReplayTests
{
    static List<(string line, RoundRecording recording)> PlayRounds(int rounds, int seed)
    {
        var recordings = new List<RoundRecording>();
        var output = new StringWriter();
        int code = AutoplayRunner.Run(new AutoplayOptions { rounds = rounds, seed = seed, output = output, recorded = recordings.Add });
        Assert.Equal(AutoplayRunner.Succeeded, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("round ", StringComparison.Ordinal)).ToList();
        Assert.Equal(rounds, recordings.Count);
        // Pairs by position, so the printed lines and the recordings must come in the same order;
        // the first test checks this through resultLine.
        return lines.Zip(recordings).ToList();
    }

    [Fact]
    public void A_hundred_bot_rounds_replay_to_the_lines_they_printed()
    {
        var rounds = PlayRounds(100, 11);
        var mismatches = new List<string>();
        foreach (var (line, recording) in rounds)
        {
            Assert.Equal(line, recording.resultLine);
            var bytes = RoundRecordingFormat.Write(recording);
            Assert.True(bytes.Length < 8 * 1024, $"{line}: {bytes.Length} bytes");
            var replayed = ReplayRunner.Play(RoundRecordingFormat.Read(bytes), out string error);
            // A failed replay returns null, so its error text takes the line's place. Mismatches
            // are gathered so that one bad round does not hide the others.
            if (replayed != line) mismatches.Add($"{line} replayed as {replayed ?? error}");
        }
        Assert.Empty(mismatches);
    }

    [Fact]
    public void A_round_played_at_an_uneven_frame_rate_replays_exactly()
    {
        var (line, recording) = PlayRounds(2, 5)[1];
        // As a window gives it: frames of 144, 30 and jittered rates in one round.
        var rates = new[] { 1f / 144f, 1f / 30f, 0.0171f, 1f / 60f, 0.0069f };
        // Integer arithmetic from left to right: i = 0 to 7 picks rates 0, 1, 2, 4, 0, 2, 3, 4, so
        // the pattern skips about instead of cycling evenly.
        for (int i = 0; i < recording.frameSeconds.Length; i++) recording.frameSeconds[i] = rates[i * 7 / 5 % rates.Length];
        // The recorded line belongs to the old frame times, so it is cleared.
        recording.resultLine = "";
        string? first = ReplayRunner.Play(recording, out string error);
        Assert.True(first is not null, error);
        // Another frame rate makes another round; the same frames make the same one again.
        Assert.Equal(first, ReplayRunner.Play(RoundRecordingFormat.Read(RoundRecordingFormat.Write(recording)), out error));
        Assert.StartsWith("round 2: ", line);
    }

    [Fact]
    public void A_recording_of_another_version_is_refused_by_name()
    {
        var recording = PlayRounds(1, 2)[0].recording;
        recording.gameVersion = "0.0.1";
        Assert.Null(ReplayRunner.Play(recording, out string error));
        Assert.Contains("version 0.0.1", error);
        Assert.Contains(Application.Version, error);
    }
}
