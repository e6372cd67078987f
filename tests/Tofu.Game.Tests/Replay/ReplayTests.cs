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
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(rounds, recordings.Count);
        return lines.Zip(recordings).ToList();
    }

    [Fact]
    public void Bot_rounds_replay_to_the_lines_they_printed()
    {
        foreach (var (line, recording) in PlayRounds(5, 3))
        {
            Assert.Equal(line, recording.resultLine);
            var again = RoundRecordingFormat.Read(RoundRecordingFormat.Write(recording));
            var replayed = ReplayRunner.Play(again, out string error);
            Assert.True(replayed is not null, error);
            Assert.Equal(line, replayed);
        }
    }
}
