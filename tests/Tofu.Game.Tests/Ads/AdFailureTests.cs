using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Ads;

/// <summary>What the player gets when the network has nothing, fails, or is asked twice; and a game whose ad settings are broken.</summary>
public sealed class AdFailureTests
{
    [Fact]
    public void With_nothing_to_show_the_answer_is_no_before_the_call_returns_with_the_notice_and_reloads_back_off_up_to_a_minute()
    {
        // The fixture must not wait for advertisements here: with nothing to load, its own
        // assertion would fail after 120 frames.
        using var f = new AdFixture(AdFill.NoFill, waitForAds: false);
        float scale = Time.TimeScale;
        // The first loads at start-up find nothing either.
        Assert.True(f.Host.StepUntil(() => f.Ads._delayReLoadcalled, 120));
        Assert.False(f.Ads.IsLoadedRewardVideo());
        // No frame is stepped between the request and the check, so the answer has to come from
        // inside ShowRewardVideo itself.
        var answers = f.Request();
        Assert.Equal(new[] { false }, answers.results);
        f.Host.Step(2);
        Assert.Contains(nameof(GameScenes.AdAlertPopup), GameHost.LoadedSceneNames());
        Assert.Null(f.Network.ShowingAd);

        // Time between the end of one load (it takes the network's load time) and the next request.
        f.Host.StepSeconds(2f + 4f + 8f + 16f + 32f + 64f + 64f + 10f);
        // A wait runs from the end of one load to the next request, so the load time is taken off
        // the gap. Requests at 10.0 and 12.5 s with a load of 0.5 s give a wait of 2 s. The seven
        // expected waits add up to 190 s, and the 10 s on top of them leave room for the loads.
        var loads = f.Network.Requests.Where(r => r.Method == "LoadRewardedAd").Select(r => r.RealTime).ToList();
        var waits = loads.Zip(loads.Skip(1), (a, b) => b - a - f.Network.Settings.loadSeconds).ToList();
        Assert.True(waits.Count >= 7, "only " + waits.Count + " reloads");
        var expected = new[] { 2.0, 4.0, 8.0, 16.0, 32.0, 64.0, 64.0 };
        // The tenth of a second above each wait is six frames at 60 a second, enough for a timer
        // that is only looked at once a frame.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(waits[i], expected[i], expected[i] + 0.1);
        // The answer was given once; nothing was paid; the clock is as it was.
        Assert.Single(answers.results);
        Assert.Equal(0, f.Record.AdCountReward);
        f.AssertClockAsBefore(scale);

        // The notice closes with its button.
        GameHost.TapOn(f.Host, "CloseButton");
        f.Host.StepSeconds(1f);
        Assert.DoesNotContain(nameof(GameScenes.AdAlertPopup), GameHost.LoadedSceneNames());
        f.round.AssertNoErrors();
    }

    [Fact]
    public void The_back_key_closes_the_notice()
    {
        using var f = new AdFixture(AdFill.NoFill, waitForAds: false);
        f.Request();
        f.Host.Step(2);
        Assert.Contains(nameof(GameScenes.AdAlertPopup), GameHost.LoadedSceneNames());
        GameHost.PressBack(f.Host);
        Assert.DoesNotContain(nameof(GameScenes.AdAlertPopup), GameHost.LoadedSceneNames());
        // On the title the back key opens the exit dialog, so finding it here would mean that one
        // press had been handled twice.
        Assert.False(GameHost.LoadedSceneNames().Contains(nameof(GameScenes.ApplicationExitConfirmDialog)), "the back key went past the notice");
        f.round.AssertNoErrors();
    }

    [Fact]
    public void One_that_fails_to_display_answers_no_on_the_sixty_first_frame_and_a_new_one_is_loaded()
    {
        using var f = new AdFixture();
        float scale = Time.TimeScale;
        // The fixture has already waited for a loaded advertisement, so this failure strikes at
        // display. With none loaded, the answer would come within the call and there would be no
        // grace to measure.
        f.Network.Fill = AdFill.Fail;
        // Taken before the request as the base of the count: asked in frame 500, the failure is
        // seen in 501 and the answer falls in 561.
        int asked = Time.FrameCount;
        var answers = f.Request();
        Assert.Empty(answers.results);
        Assert.True(f.Host.StepUntil(() => answers.results.Count > 0, 120));
        // Asked in one frame; the failure reaches the game in the next, which is the first of the grace.
        Assert.Equal(asked + 1 + 60, answers.frames[0]);
        Assert.Equal(new[] { false }, answers.results);
        f.AssertClockAsBefore(scale);
        f.Network.Fill = AdFill.Fill;
        Assert.True(f.Host.StepUntil(() => f.Ads.IsLoadedRewardVideo(), 60), "no new advertisement was asked for");
        f.round.AssertNoErrors();
    }

    [Fact]
    public void A_second_request_while_one_is_up_takes_over_its_answer_and_the_first_never_hears()
    {
        using var f = new AdFixture();
        var first = f.Request(AdRewardType.Continue);
        var ad = f.WaitForAd();
        // The advertisement already up stays and no second show call goes out; only the callback
        // and the purpose are replaced.
        var second = f.Request(AdRewardType.AdItem);
        f.Host.Step(2);
        Assert.Same(ad, f.Network.ShowingAd);
        Assert.Single(f.Network.Requests, r => r.Method == "ShowRewardedAd");
        f.WatchToTheEnd(ad);
        // Ninety frames outlast the sixty-frame grace, so a late answer to the first request would
        // have turned up by now.
        f.Host.Step(90);
        Assert.Empty(first.results);
        Assert.Equal(new[] { true }, second.results);
        // The reward is recorded once, for the purpose that got the answer.
        Assert.Equal(1, f.Record.AdCountReward);
        Assert.Equal(0L, f.Record.lastAdRewardTimeList[(int)AdRewardType.Continue]);
        Assert.NotEqual(0L, f.Record.lastAdRewardTimeList[(int)AdRewardType.AdItem]);
        f.round.AssertNoErrors();
    }

    [Fact]
    public void With_ads_removed_a_rewarded_ad_is_still_there_for_the_asking()
    {
        using var f = new AdFixture();
        // This flag holds back interstitials only; a rewarded advertisement is the player's own
        // choice and must still pay.
        f.Record.isDeleteAd = true;
        var answers = f.Request();
        f.WatchToTheEnd(f.WaitForAd());
        Assert.True(f.Host.StepUntil(() => answers.results.Count > 0, 10));
        Assert.Equal(new[] { true }, answers.results);
    }

    [Fact]
    public void The_back_key_under_an_ad_stays_with_the_ad_and_closes_it_only_where_the_close_control_would()
    {
        using var f = new AdFixture();
        // An interstitial needs a round played and its interval passed, hence the play count and
        // the 31 seconds.
        f.Record.playCount = 1;
        f.Host.StepSeconds(31f);
        f.Ads.ShowInterstitial();
        var ad = f.WaitForAd();
        GameHost.PressBack(f.Host, 0.5f);
        Assert.False(ad.IsClosed, "an interstitial closed before its close control came");
        Assert.DoesNotContain(nameof(GameScenes.ApplicationExitConfirmDialog), GameHost.LoadedSceneNames());
        Assert.True(f.Host.StepUntil(() => ad.CanClose, 60 * 5));
        GameHost.PressBack(f.Host, 0.5f);
        Assert.True(ad.IsClosed);
        Assert.DoesNotContain(nameof(GameScenes.ApplicationExitConfirmDialog), GameHost.LoadedSceneNames());
        f.round.AssertNoErrors();
    }

    /// <summary>
    /// Each row spoils one setting. The MediationSdkKey rows stop both kinds of advertisement, the
    /// unit id row only the rewarded kind, and the theory tells them apart by the setting's name.
    /// </summary>
    public static TheoryData<string, string> BrokenSettings => new()
    {
        { "MediationSdkKey", "" },
        { "MediationSdkKey", "short-key-with-dashes" },
        // Upper-case letters: not the form of a unit id. That unit stays empty; the other still shows.
        { "RewardedAdUnitId", "3F9A1C7E5B2D8046" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void A_missing_or_malformed_key_turns_ads_off_with_one_warning_and_the_game_plays_on(string setting, string value)
    {
        // The other three settings keep their current values, so any difference comes from the one
        // replaced.
        var settings = new Dictionary<string, string>
        {
            ["AesKey"] = AppSettings.AesKey,
            ["MediationSdkKey"] = AppSettings.MediationSdkKey,
            ["RewardedAdUnitId"] = AppSettings.RewardedAdUnitId,
            ["InterstitialAdUnitId"] = AppSettings.InterstitialAdUnitId,
        };
        settings[setting] = value;
        AppSettings.Override(settings);
        try
        {
            // No row ever loads a rewarded advertisement, so the fixture must not wait for one.
            using var f = new AdFixture(waitForAds: false);
            f.Host.StepSeconds(5f);
            var warnings = f.Host.Warnings.Where(w => w.StartsWith("Ads:", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            // The key itself is never written out.
            string key = AppSettings.MediationSdkKey;
            // Every string contains the empty string, so without this guard an empty key would
            // fail the check.
            if (key.Length > 0) Assert.DoesNotContain(key, warnings[0]);
            Assert.False(f.Ads.IsLoadedRewardVideo());
            Assert.Equal(new[] { false }, f.Request().results);
            f.Record.playCount = 1;
            f.Host.StepSeconds(31f);
            f.Ads.ShowInterstitial();
            f.Host.Step(2);
            Assert.Equal(setting != "MediationSdkKey", f.Network.ShowingAd is not null);
            // An advertisement left up would hold the game clock, so it is closed before the round
            // starts.
            if (f.Network.ShowingAd is { } ad)
            {
                Assert.True(f.Host.StepUntil(() => ad.CanClose, 60 * 5));
                f.TapClose(ad);
            }
            // A round still starts and plays.
            GameHost.PressBack(f.Host);
            f.round.BeginRound();
            f.round.LandJust();
            Assert.Equal(1, f.round.Score);
            // Counted again after the requests and the round: the warning belongs to the start-up
            // and is not repeated with each use.
            Assert.Single(f.Host.Warnings, w => w.StartsWith("Ads:", StringComparison.Ordinal));
            f.round.AssertNoErrors();
        }
        finally
        {
            // The fixture is declared inside the try, so it is disposed before the override is
            // dropped.
            AppSettings.Override(null);
        }
    }
}
