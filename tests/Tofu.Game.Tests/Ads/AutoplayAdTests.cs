/*
 * Lets AutoplayBot deal with advertisements unaided: it is attached to the host's runtime, a test
 * brings one up, and stepping the host gives the bot its turns until the advertisement is closed.
 * The bot is detached in a finally, before the fixture is disposed.
 */
using Tofu.Platform;

namespace Tofu.Game.Tests.Ads;

/// <summary>The bot meets advertisements as a player does: it watches a rewarded one to its end and closes an interstitial once it may.</summary>
public sealed class AutoplayAdTests
{
    [Fact]
    public void The_bot_watches_a_rewarded_ad_until_it_pays_and_then_closes_it()
    {
        using var f = new AdFixture();
        var bot = new AutoplayBot(1);
        bot.Attach(f.Host.Runtime);
        try
        {
            var answers = f.Request();
            var ad = f.WaitForAd();
            // The limit is the advertisement's length at 60 frames a second, the bot's own wait
            // before closing, and 30 frames to spare: 5 s and a wait of 20 make 350 frames.
            Assert.True(f.Host.StepUntil(() => ad.IsClosed, (int)(ad.Seconds * 60f) + bot.adCloseWaitFrames + 30), "the bot never closed it");
            Assert.True(ad.RewardGranted, "the bot closed it before it paid");
            Assert.True(f.Host.StepUntil(() => answers.results.Count > 0, 10));
            Assert.Equal(new[] { true }, answers.results);
            Assert.Equal(1, bot.AdsClosed);
        }
        finally
        {
            bot.Detach();
        }
        f.round.AssertNoErrors();
    }

    [Fact]
    public void The_bot_closes_an_interstitial_once_its_close_control_is_there()
    {
        using var f = new AdFixture();
        var bot = new AutoplayBot(1);
        bot.Attach(f.Host.Runtime);
        try
        {
            f.Record.playCount = 1;
            f.Host.StepSeconds(31f);
            f.Ads.ShowInterstitial();
            var ad = f.WaitForAd();
            Assert.Equal(AdFormat.Interstitial, ad.Format);
            Assert.True(f.Host.StepUntil(() => ad.IsClosed, (int)(ad.Seconds * 60f) + bot.adCloseWaitFrames + 30), "the bot never closed it");
            // Closing any earlier would mean that the bot got past the close control.
            Assert.True(ad.Elapsed >= ad.Seconds);
            // The count is read two frames after the close, once the game has had time to hear of
            // it.
            f.Host.Step(2);
            Assert.Equal(1, f.Record.adCountInterstitial);
        }
        finally
        {
            bot.Detach();
        }
        f.round.AssertNoErrors();
    }
}
