using Tofu.Engine;

namespace Tofu.Game;

public sealed partial class GameData
{
    /// <summary>Adds to a counter of the running campaign (a missing counter counts as 0); nothing when no campaign is current.</summary>
    public void AddCampaignData(AcquisitionCondition condition, int value)
    {
        if (lastPlayCampaignId < 0) return;
        campaignDictionary.TryGetValue((int)condition, out int count);
        campaignDictionary[(int)condition] = count + value;
    }

    /// <summary>Sets a counter of the running campaign; nothing when no campaign is current.</summary>
    public void UpdateCampaignData(AcquisitionCondition condition, int value)
    {
        if (lastPlayCampaignId < 0) return;
        campaignDictionary[(int)condition] = value;
    }

    /// <summary>Makes <paramref name="campaign"/> the current one with fresh counters; false when it already is.</summary>
    public bool UpdateCampaign(CampaignData campaign)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        if (lastPlayCampaignId == campaign.id) return false;
        campaignDictionary.Clear();
        lastPlayCampaignId = campaign.id;
        return true;
    }

    /// <summary>No campaign is current and nothing is counted.</summary>
    public void ResetCampaign()
    {
        lastPlayCampaignId = -1;
        campaignDictionary.Clear();
    }

    /// <summary>Hours from the player's campaign start to now (negative when the clock is set before it).</summary>
    public double CampaignHours => (Clock.UtcNow - TimeStamp.ToUtc(beginPlayTimeForCampaign)).TotalHours;

    /// <summary>A counter of the running campaign: 0 when none is current or the counter was never counted.</summary>
    public int GetCampaignData(AcquisitionCondition condition)
    {
        if (lastPlayCampaignId < 0) return 0;
        return campaignDictionary.TryGetValue((int)condition, out int count) ? count : 0;
    }
}
