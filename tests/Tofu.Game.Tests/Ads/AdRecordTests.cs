/*
 * Checks the bookkeeping GameData does for advertisements by calling ShowedAdReward and
 * ShowAdInterstitial directly, with no advertisement on the screen. Logged catches the events each
 * call raises, and the counts, day streaks, reward times and campaign data are read from the
 * record afterwards. Time comes from the host's clock, which the tests move by hand where days or
 * waits matter. The save test goes through GameDataManager and a restart instead of a record of
 * its own.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Storage;

namespace Tofu.Game.Tests.Ads;

/// <summary>What the player record keeps of advertisements: counts with their milestone events, days in a row, reward times.</summary>
public sealed class AdRecordTests
{
    /// <summary>
    /// Returns the event names raised while the action runs, in order. GameEvents.Logged is static,
    /// so the handler is taken off in a finally; otherwise a failing action would leave it
    /// listening to later tests.
    /// </summary>
    static List<string> Logged(Action act)
    {
        var names = new List<string>();
        void Listen(string n) => names.Add(n);
        GameEvents.Logged += Listen;
        try { act(); }
        finally { GameEvents.Logged -= Listen; }
        return names;
    }

    /// <summary>Each letter an advertisement: R rewarded, I interstitial; the events each one logs.</summary>
    public static TheoryData<string, string[][]> Sequences => new()
    {
        { "R", new[] { new[] { "Watch_RV_at_1s_Day", "Watch_Ads_1x" } } },
        { "IR", new[] { new[] { "Watch_Ads_1x" }, new[] { "Watch_RV_at_1s_Day", "Watch_Ads_2x" } } },
        { "IIIII", new[] { new[] { "Watch_Ads_1x" }, new[] { "Watch_Ads_2x" }, new[] { "Watch_Ads_3x" }, System.Array.Empty<string>(), System.Array.Empty<string>() } },
        { "IIIIR", new[] { new[] { "Watch_Ads_1x" }, new[] { "Watch_Ads_2x" }, new[] { "Watch_Ads_3x" }, System.Array.Empty<string>(), new[] { "Watch_RV_at_1s_Day", "Watch_Ads_5x" } } },
        { "RRRRR", new[] { new[] { "Watch_RV_at_1s_Day", "Watch_Ads_1x" }, new[] { "Watch_Ads_2x" }, new[] { "Watch_Ads_3x" }, System.Array.Empty<string>(), new[] { "Watch_Ads_5x" } } },
    };

    /// <summary>
    /// The milestone number is the total of both kinds. In "IIIIR" the fourth logs nothing and the
    /// fifth, being rewarded, logs Watch_Ads_5x; in "IIIII" the fifth is an interstitial and logs
    /// nothing. Watch_RV_at_1s_Day comes with the first rewarded one and stands before the count
    /// event.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Milestones_count_both_kinds_but_past_the_third_only_a_rewarded_ad_marks_one(string ads, string[][] expected)
    {
        using var host = new HeadlessHost();
        var record = new GameData();
        // Nothing loads this record, so the step that follows a load is called by hand.
        record.OnDeserialized();
        for (int i = 0; i < ads.Length; i++)
        {
            var events = Logged(() =>
            {
                if (ads[i] == 'R') record.ShowedAdReward(AdRewardType.Continue);
                else record.ShowAdInterstitial();
            });
            // Compared after each advertisement, not at the end, so an event logged one too early
            // or too late is caught.
            Assert.Equal(expected[i], events);
        }
        Assert.Equal(ads.Count(c => c == 'R'), record.AdCountReward);
        Assert.Equal(ads.Count(c => c == 'I'), record.adCountInterstitial);
    }

    [Fact]
    public void The_tenth_fifteenth_and_twentieth_rewarded_ads_are_milestones()
    {
        using var host = new HeadlessHost();
        var record = new GameData();
        record.OnDeserialized();
        var marked = new List<int>();
        // Running on to 25 shows both that the gaps between milestones are silent and that nothing
        // is marked from 21 to 25.
        for (int n = 1; n <= 25; n++)
        {
            var events = Logged(() => record.ShowedAdReward(AdRewardType.Avatar));
            // The prefix leaves out Watch_RV_at_1s_Day and the events for days in a row, which are
            // no count milestones.
            if (events.Any(e => e.StartsWith("Watch_Ads_", StringComparison.Ordinal))) marked.Add(n);
        }
        Assert.Equal(new[] { 1, 2, 3, 5, 10, 15, 20 }, marked);
    }

    [Fact]
    public void Rewarded_ads_on_days_in_a_row_log_two_and_three_days_and_a_gap_starts_again()
    {
        // Starting at 23:30 lets a single hour cross midnight, which shows that the streak goes by
        // calendar day and not by 24 hours passed.
        using var host = new HeadlessHost(utcNow: new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Utc));
        var record = new GameData();
        record.OnDeserialized();
        var byDay = new List<string[]>();
        void Watch() => byDay.Add(Logged(() => record.ShowedAdReward(AdRewardType.Continue)).Where(e => e.Contains("_in_Row")).ToArray());
        Watch();                                          // day 1: first ever
        host.Clock.Advance(TimeSpan.FromHours(1)); Watch(); // day 2, just after midnight UTC
        host.Clock.Advance(TimeSpan.FromHours(2)); Watch(); // day 2 again: no change
        host.Clock.Advance(TimeSpan.FromDays(1)); Watch();  // day 3
        host.Clock.Advance(TimeSpan.FromDays(1)); Watch();  // day 4
        host.Clock.Advance(TimeSpan.FromDays(1)); Watch();  // day 5
        host.Clock.Advance(TimeSpan.FromDays(2)); Watch();  // a day missed
        host.Clock.Advance(TimeSpan.FromDays(1)); Watch();
        Assert.Equal(new[]
        {
            System.Array.Empty<string>(), System.Array.Empty<string>(), System.Array.Empty<string>(),
            new[] { "Watch_RV_2D_in_Row" }, new[] { "Watch_RV_3D_in_Row" }, System.Array.Empty<string>(),
            System.Array.Empty<string>(), System.Array.Empty<string>(),
        }, byDay);
        // The streak counts steps from one day to the next, not days watched: day 2 makes it 1,
        // day 3 makes it 2 and logs the first event. The missed day sets it back to 0, and the day
        // after brings it to 1.
        Assert.Equal(1, record.consecutiveDaysList[(int)ConsecutiveDaysType.Ad]);
    }

    /// <summary>
    /// An interval of −1 marks a purpose with no wait: its remaining time always reads −1 and it is
    /// available straight after a reward.
    /// </summary>
    public static TheoryData<AdRewardType, float> Timers => new()
    {
        { AdRewardType.GachaCoin, Const.AdRewardIntervalGachaCoin },
        { AdRewardType.Avatar, Const.AdRewardIntervalAvatar },
        { AdRewardType.Continue, -1f },
        { AdRewardType.AdItem, -1f },
        { AdRewardType.PetTimer, -1f },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void Reward_times_survive_a_save_and_a_load(AdRewardType type, float interval)
    {
        using var env = new StorageTestEnv(new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc));
        // With the clock cut loose from the frames, only Advance moves it, so the frames of the
        // restart cannot blur the quarter second measured below.
        env.Host.ClockFollowsFrames = false;
        var record = GameDataManager.GameData;
        Assert.True(record.CheckAdReward(type), "never watched: available");
        Assert.True(interval < 0 || record.GetAdRewardRemainingTime(type) < -1e6, "a purpose never watched has a hugely negative wait");
        record.ShowedAdReward(type);
        GameDataManager.SaveGameData();
        // The clock moves between the save and the load, so the loaded record has to work out its
        // wait from the stored time. An interval of 60 s would leave 59.75 s.
        env.Host.Clock.Advance(TimeSpan.FromSeconds(0.25));
        env.Restart();
        var loaded = GameDataManager.GameData;
        // A different object shows that the record was read back and not just kept in memory over
        // the restart.
        Assert.NotSame(record, loaded);
        Assert.Equal(record.lastAdRewardTimeList, loaded.lastAdRewardTimeList);
        Assert.Equal(1, loaded.AdCountReward);
        if (interval < 0)
        {
            Assert.Equal(-1f, loaded.GetAdRewardRemainingTime(type));
            Assert.True(loaded.CheckAdReward(type));
            return;
        }
        Assert.Equal(interval - 0.25f, loaded.GetAdRewardRemainingTime(type), 3);
        Assert.False(loaded.CheckAdReward(type));
        // A quarter second has already gone, so a whole interval more ends the wait with that much
        // to spare.
        env.Host.Clock.Advance(TimeSpan.FromSeconds(interval));
        Assert.True(loaded.CheckAdReward(type));
    }

    [Fact]
    public void A_rewarded_ad_counts_for_the_running_campaign_only()
    {
        using var host = new HeadlessHost();
        var record = new GameData();
        record.OnDeserialized();
        record.ShowedAdReward(AdRewardType.Avatar);
        Assert.Equal(0, record.GetCampaignData(AcquisitionCondition.CampaignAdCount));
        // The reward before this line was given with no campaign set and stays uncounted; the two
        // after it count whatever their purpose, and the interstitial does not.
        record.lastPlayCampaignId = 2;
        record.ShowedAdReward(AdRewardType.Avatar);
        record.ShowedAdReward(AdRewardType.GachaCoin);
        Assert.Equal(2, record.GetCampaignData(AcquisitionCondition.CampaignAdCount));
        record.ShowAdInterstitial();
        Assert.Equal(2, record.GetCampaignData(AcquisitionCondition.CampaignAdCount));
    }

}
