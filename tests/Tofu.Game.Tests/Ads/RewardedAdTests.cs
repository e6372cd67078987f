using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Game.Tests.Ads;

/// <summary>A rewarded advertisement as the player meets it: watched, closed early, missing, failing, late to pay.</summary>
public sealed class RewardedAdTests
{
    [Fact]
    public void Watched_to_the_end_it_answers_yes_once_holds_the_clock_while_up_and_counts_the_reward()
    {
        using var f = new AdFixture();
        float scale = Time.TimeScale;
        var answers = f.Request(AdRewardType.GachaCoin);
        var ad = f.WaitForAd();
        f.Host.Step(3);
        Assert.True(Time.IsPaused, "the game runs on under the advertisement");
        f.WatchToTheEnd(ad);
        Assert.True(f.Host.StepUntil(() => answers.results.Count > 0, 10));
        // Read as soon as the answer is in, since the wait for this purpose is short and would
        // soon be over.
        Assert.False(f.Record.CheckAdReward(AdRewardType.GachaCoin), "the gacha-coin reward should wait its second");
        // Two seconds of frames let the wait run out and would also bring a second answer to
        // light.
        f.Host.Step(120);
        Assert.True(f.Record.CheckAdReward(AdRewardType.GachaCoin), "a second later the gacha-coin reward is there again");
        Assert.Equal(new[] { true }, answers.results);
        Assert.Equal(1, f.Record.AdCountReward);
        Assert.NotEqual(0L, f.Record.lastAdRewardTimeList[(int)AdRewardType.GachaCoin]);
        f.AssertClockAsBefore(scale);
        // The next one is asked for at once.
        Assert.True(f.Host.StepUntil(() => f.Ads.IsLoadedRewardVideo(), 60));
        f.round.AssertNoErrors();
    }

    public static TheoryData<string, AdFill, int, bool, int> Endings => new()
    {
        // what happens, fill, frames the reward comes after hidden (−1: before), close early, the answer's frame after the close
        { "reward two frames after hidden", AdFill.Fill, 2, false, 2 },
        { "reward sixty frames after hidden", AdFill.Fill, 60, false, 60 },
        { "reward sixty-one frames after hidden", AdFill.Fill, 61, false, 60 },
        { "reward never sent", AdFill.NoReward, -1, false, 60 },
        { "closed before the reward", AdFill.Fill, -1, true, 60 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_reward_counts_only_within_sixty_frames_of_the_close(string what, AdFill fill, int lateFrames, bool closeEarly, int answerAfter)
    {
        using var f = new AdFixture();
        float scale = Time.TimeScale;
        f.Network.Fill = fill;
        f.Network.RewardFramesAfterHidden = lateFrames;
        var answers = f.Request();
        var ad = f.WaitForAd();
        if (closeEarly)
        {
            // One second is too short for the reward, so the tap closes an advertisement that has
            // not paid.
            f.Host.Step(60);
            f.TapClose(ad);
        }
        else
        {
            f.WatchToTheEnd(ad);
        }
        // The frame that sees the hidden event is the first of the grace.
        int closeSeen = f.Network.LastClosedFrame + 1;
        // With the close seen in frame 1000, a reward two frames late answers in 1002, and one 61
        // frames late gets its no in 1060.
        Assert.True(f.Host.StepUntil(() => answers.results.Count > 0, 200), what + ": no answer");
        // The reward of the 61-frame row arrives during these frames and must neither answer again
        // nor be counted.
        f.Host.Step(120);
        bool paid = !closeEarly && fill != AdFill.NoReward && lateFrames <= 60;
        Assert.Equal(new[] { paid }, answers.results);
        Assert.Equal(closeSeen + answerAfter, answers.frames[0]);
        Assert.Equal(paid ? 1 : 0, f.Record.AdCountReward);
        f.AssertClockAsBefore(scale);
        f.round.AssertNoErrors();
    }
}
