using Tofu.Engine;

namespace Tofu.Game;

public sealed partial class GameData
{
    public const string WatchAds1xEvent = "Watch_Ads_1x";
    public const string WatchAds2xEvent = "Watch_Ads_2x";
    public const string WatchAds3xEvent = "Watch_Ads_3x";
    public const string WatchAds5xEvent = "Watch_Ads_5x";
    public const string WatchAds10xEvent = "Watch_Ads_10x";
    public const string WatchAds15xEvent = "Watch_Ads_15x";
    public const string WatchAds20xEvent = "Watch_Ads_20x";
    public const string WatchRewarded2DaysEvent = "Watch_RV_2D_in_Row";
    public const string WatchRewarded3DaysEvent = "Watch_RV_3D_in_Row";
    public const string WatchRewardedFirstEvent = "Watch_RV_at_1s_Day";

    /// <summary>An interstitial was shown (or failed to display, which counts the same).</summary>
    public void ShowAdInterstitial()
    {
        int t = adCountInterstitial + AdCountReward;
        adCountInterstitial++;
        // Interstitials mark only the first three advertisements.
        if (t <= 2 && MilestoneEvent(t) is { } name) GameEvents.Log(name);
    }

    /// <summary>A rewarded advertisement was watched to the end for <paramref name="rewardType"/>.</summary>
    public void ShowedAdReward(AdRewardType rewardType)
    {
        var now = Clock.UtcNow;
        var last = TimeStamp.ToUtc(lastAdRewardTime).Date;
        var today = now.Date;
        if (last < today)
        {
            if (last.AddDays(1) == today)
            {
                int days = AddConsecutiveDays(ConsecutiveDaysType.Ad);
                if (days == 2) GameEvents.Log(WatchRewarded2DaysEvent);
                else if (days == 3) GameEvents.Log(WatchRewarded3DaysEvent);
            }
            else
            {
                ResetConsecutiveDays(ConsecutiveDaysType.Ad);
            }
        }

        long stamp = TimeStamp.FromUtc(now);
        lastAdRewardTime = stamp;
        int index = (int)rewardType;
        if (index >= 0)
        {
            while (lastAdRewardTimeList.Count <= index) lastAdRewardTimeList.Add(TimeStamp.Never);
            lastAdRewardTimeList[index] = stamp;
        }

        if (AdCountReward == 0) GameEvents.Log(WatchRewardedFirstEvent);
        int t = AdCountReward + adCountInterstitial;
        AdCountReward++;
        if (MilestoneEvent(t) is { } name) GameEvents.Log(name);

        AddCampaignData(AcquisitionCondition.CampaignAdCount, 1);
    }

    /// <summary>The milestone logged when the advertisement counted before this one number <paramref name="t"/>; null for none.</summary>
    public static string? MilestoneEvent(int t) => t switch
    {
        0 => WatchAds1xEvent,
        1 => WatchAds2xEvent,
        2 => WatchAds3xEvent,
        4 => WatchAds5xEvent,
        9 => WatchAds10xEvent,
        14 => WatchAds15xEvent,
        19 => WatchAds20xEvent,
        _ => null,
    };

    /// <summary>Seconds until the reward of <paramref name="rewardType"/> can be had again; −1 for purposes without a wait.</summary>
    public float GetAdRewardRemainingTime(AdRewardType rewardType)
    {
        float interval;
        switch (rewardType)
        {
            case AdRewardType.GachaCoin: interval = Const.AdRewardIntervalGachaCoin; break;
            case AdRewardType.Avatar: interval = Const.AdRewardIntervalAvatar; break;
            default: return -1f;
        }
        int index = (int)rewardType;
        long stamp = index < lastAdRewardTimeList.Count ? lastAdRewardTimeList[index] : TimeStamp.Never;
        double since = (Clock.UtcNow - TimeStamp.ToUtc(stamp)).TotalSeconds;
        return (float)(interval - since);
    }

    /// <summary>Whether the reward of <paramref name="rewardType"/> can be had now.</summary>
    public bool CheckAdReward(AdRewardType rewardType) => GetAdRewardRemainingTime(rewardType) <= 0f;
}
