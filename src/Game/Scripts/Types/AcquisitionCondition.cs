namespace Tofu.Game;

/// <summary>How a collectible is obtained; stored as its integer value in the tables.</summary>
public enum AcquisitionCondition
{
    Default = 1,
    Gacha = 2,
    PlayDays = 3,
    HighScore = 4,
    TotalScore = 5,
    PlayCount = 6,
    GachaCount = 7,
    AdCount = 8,
    AdRewardTofu = 9,
    DeleteAd = 10,
    Mission = 11,
    LimitActivityTotalScore = 12,
    LimitActivityVideoCount = 13,
    GravityPlayCount = 14,
    PetEgg = 15,
    EnglishDefault = 16,
    NotAvailable = 17,
    LimitActivityPlayCount = 18,
    Coin = 19,
    AdVideo = 20,
    CampaignPlayCount = 21,
    CampaignTotalScore = 22,
    CampaignHighScore = 23,
    CampaignAdCount = 24,
    CampaignJustJumpCount = 25,
    CampaignRocketCount = 26,
    CampaignShieldCount = 27,
    ApartmentRoom = 28,
}

public static class AcquisitionConditionExtensions
{
    /// <summary>The conditions counted by a campaign's own counters (21 to 27).</summary>
    public static bool IsCampaign(this AcquisitionCondition condition) =>
        condition > AcquisitionCondition.AdVideo && condition <= AcquisitionCondition.CampaignShieldCount;

    /// <summary>Whether the value is one of the 28 conditions.</summary>
    public static bool IsKnown(this AcquisitionCondition condition) =>
        condition >= AcquisitionCondition.Default && condition <= AcquisitionCondition.ApartmentRoom;
}
