using System.Text.RegularExpressions;

namespace Tofu.Game.Tests.Round;

public class AutoplayTests
{
    static string[] Play(int rounds, int seed)
    {
        var output = new StringWriter();
        int code = AutoplayRunner.Run(new AutoplayOptions { rounds = rounds, seed = seed, output = output });
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == AutoplayRunner.Succeeded, string.Join("\n", lines));
        return lines;
    }

    [Fact]
    public void The_bot_plays_the_rounds_and_the_same_seed_repeats_them()
    {
        var first = Play(3, 1);
        Assert.Equal(3, first.Length);
        for (int i = 0; i < first.Length; i++)
            Assert.Matches(new Regex($"^round {i + 1}: score \\d+, landed \\d+, just \\d+, frames \\d+$"), first[i]);
        Assert.Equal(first, Play(3, 1));
    }
}
