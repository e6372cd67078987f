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

    /// <summary>A counter of the running campaign: 0 when none is current or the counter was never counted.</summary>
    public int GetCampaignData(AcquisitionCondition condition)
    {
        if (lastPlayCampaignId < 0) return 0;
        return campaignDictionary.TryGetValue((int)condition, out int count) ? count : 0;
    }
}
