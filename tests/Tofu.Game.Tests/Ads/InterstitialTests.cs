/*
 * Checks when ShowInterstitial really brings up an advertisement and what follows from it. The
 * conditions are a round played, an interval that has passed and advertisements not removed; the
 * tests set them through the record and by stepping time. _interstitialViewTime holds the moment
 * from which the next one may show, and both a paid rewarded advertisement and an interstitial
 * that failed to display move it on. The longest test plays a round to its end and follows the
 * interstitial the game shows by itself.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Platform;

namespace Tofu.Game.Tests.Ads;

/// <summary>When the game shows an interstitial on its own, and what one does to the round and the record.</summary>
public sealed class InterstitialTests
{
    /// <summary>
    /// Each refused row breaks one condition only, so it shows that this condition alone is enough.
    /// The rows at 20 and 31 seconds stand on either side of the interval.
    /// </summary>
    public static TheoryData<string, int, bool, float, bool> Rules => new()
    {
        // what, play count, ads removed, seconds after the interval began, shown
        { "before the first round, however long", 0, false, 600f, false },
        { "twenty seconds in", 3, false, 20f, false },
        { "thirty-one seconds in", 3, false, 31f, true },
        { "ads removed", 3, true, 600f, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void It_shows_only_after_a_round_once_its_interval_passed_and_never_with_ads_removed(string what, int plays, bool removed, float seconds, bool shown)
    {
        using var f = new AdFixture();
        f.Record.playCount = plays;
        f.Record.isDeleteAd = removed;
        // The start-up has already used some of the interval, so it begins afresh here and the
        // row's seconds are exact.
        f.Ads.InterstitialIntervalReset();
        f.Host.StepSeconds(seconds);
        // With an advertisement known to be loaded, a refusal can only come from the rules.
        Assert.True(f.Ads.IsLoadedInterstitial());
        f.Ads.ShowInterstitial();
        f.Host.Step(2);
        Assert.True((f.Network.ShowingAd is { Format: AdFormat.Interstitial }) == shown, what);
        f.round.AssertNoErrors();
    }

    [Fact]
    public void No_interstitial_in_the_first_thirty_seconds_of_the_run()
    {
        using var f = new AdFixture();
        f.Record.playCount = 1;
        // The view time is the interval's end, so taking the interval off gives its start: an end
        // at 40 s with an interval of 30 means it began at 10 s.
        var startedAt = f.Ads._interstitialViewTime.AddSeconds(-f.Ads._adInteval);
        f.Ads.ShowInterstitial();
        f.Host.Step(2);
        Assert.Null(f.Network.ShowingAd);
        // The interval began on the manager's first frame, within the start-up's first seconds.
        Assert.InRange((Clock.Now - startedAt).TotalSeconds, 0.0, 30.0);
        f.Host.StepUntil(() => Clock.Now > f.Ads._interstitialViewTime, 60 * 40);
        f.Host.Step();
        f.Ads.ShowInterstitial();
        Assert.NotNull(f.WaitForAd());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_restarts_the_interval_only_when_it_paid(bool watched)
    {
        using var f = new AdFixture();
        f.Record.playCount = 2;
        // The interval is already over when the rewarded advertisement comes, so an interstitial
        // is due afterwards unless the reward began it again.
        f.Host.StepSeconds(31f);
        var answers = f.Request();
        var ad = f.WaitForAd();
        if (watched) f.WatchToTheEnd(ad);
        else f.TapClose(ad);
        // Closed early, the answer waits out the sixty-frame grace; 120 frames cover both cases.
        Assert.True(f.Host.StepUntil(() => answers.results.Count == 1, 120));
        Assert.True(f.Host.StepUntil(() => f.Ads.IsLoadedInterstitial(), 60));
        f.Ads.ShowInterstitial();
        f.Host.Step(2);
        Assert.Equal(!watched, f.Network.ShowingAd is not null);
    }

    [Fact]
    public void At_the_end_of_a_round_it_is_logged_shown_over_a_still_game_counted_and_the_round_then_ends()
    {
        using var f = new AdFixture();
        var record = f.Record;
        record.playCount = 1;
        var logged = new List<string>();
        void Listen(string name) => logged.Add(name);
        GameEvents.Logged += Listen;
        try
        {
            f.Host.StepSeconds(31f);
            f.round.BeginRound();
            var game = f.round.Game;
            f.round.Send(speed: 8f, side: SpawnPositionType.Right);
            Assert.True(f.Host.StepUntil(() => game.state == GameState.Result, 600));
            var ad = f.WaitForAdWithin(60 * 8);
            Assert.Equal(AdFormat.Interstitial, ad.Format);
            int show = logged.IndexOf(GameManager.InterstitialShowMainEvent);
            // Both events must be there and directly follow each other, the main one first.
            Assert.True(show >= 0 && logged.IndexOf(GameManager.InterstitialShowAllEvent) == show + 1, string.Join(", ", logged));
            f.Host.Step(3);
            Assert.True(Time.IsPaused, "the round's end goes on under the advertisement");
            Assert.False(ad.CanClose);
            // The round waits however long the advertisement stays up.
            Assert.True(f.Host.StepUntil(() => ad.CanClose, 60 * 5));
            // The close control is there but nobody taps it, so ten more seconds show that the
            // round waits for the close and not for a timer.
            f.Host.StepSeconds(10f);
            Assert.True(game.IsAlive, "the round ended under the advertisement");
            f.TapClose(ad);
            Assert.True(f.Host.StepUntil(() => !game.IsAlive, 60 * 8), "the round did not end after the advertisement");
            Assert.Equal(1, record.adCountInterstitial);
            Assert.Contains(GameData.WatchAds1xEvent, logged);
            Assert.False(Time.IsPaused);
            // Revenue went to the publisher's bridge on its four channels.
            var journal = File.ReadAllText(AndroidPlayer.StandIn!.Journal.FilePath);
            Assert.Contains("doFirebaseAdRevenue", journal);
            Assert.Contains("doAdjustAdRevenue", journal);
            Assert.True(f.Host.StepUntil(() => f.Ads.IsLoadedInterstitial(), 120), "the next interstitial was not asked for");
        }
        finally
        {
            GameEvents.Logged -= Listen;
        }
        f.round.AssertNoErrors();
    }

    [Fact]
    public void One_that_fails_to_display_counts_as_shown_and_lets_the_game_go_on()
    {
        // Under Fail the loads still succeed, or the fixture's own wait would not pass; only the
        // display goes wrong.
        using var f = new AdFixture(AdFill.Fail);
        f.Record.playCount = 1;
        f.Host.StepSeconds(31f);
        float scale = Time.TimeScale;
        f.Ads.ShowInterstitial();
        f.Host.Step(3);
        Assert.Null(f.Network.ShowingAd);
        // The failed one is counted like one that was seen, and it also moves the view time a
        // whole interval on.
        Assert.Equal(1, f.Record.adCountInterstitial);
        f.AssertClockAsBefore(scale);
        // The interval began again.
        Assert.True(f.Ads._interstitialViewTime > Clock.Now.AddSeconds(29));
        f.round.AssertNoErrors();
    }
}
