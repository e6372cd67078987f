namespace Tofu.Game;

/// <summary>What a rewarded advertisement is watched for; the value also indexes the record's per-purpose reward times.</summary>
public enum AdRewardType
{
    GachaCoin = 1,
    Avatar = 2,
    Continue = 3,
    Item = 4,
    MissionContinue = 5,
    MissionSkip = 6,
    MissionReward = 7,
    PetTimer = 8,
    LoginBonus = 9,
    AdItem = 10,
    /// <summary>The number of values; not a purpose.</summary>
    Count = 11,
}
