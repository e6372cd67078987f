using System.Text.RegularExpressions;
using Tofu.Platform;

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

    [Theory]
    [InlineData(AdFill.NoFill, 4)]
    [InlineData(AdFill.Fail, 5)]
    [InlineData(AdFill.NoReward, 6)]
    public void Without_videos_that_pay_the_bot_closes_the_offers_and_plays_on(AdFill fill, int seed)
    {
        // A finished room offers its resident for a video; with no video to be had the player closes
        // the notice and the offer and goes back to the title, as she does when a video will not play.
        AdMediation.StartFill = fill;
        try
        {
            var lines = Play(4, seed);
            Assert.Equal(4, lines.Length);
        }
        finally { AdMediation.StartFill = AdFill.Fill; }
    }
}
