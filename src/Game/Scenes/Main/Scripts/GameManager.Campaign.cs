using System.Globalization;
using System.Text;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>The round controller's campaign button on the title: the schedule check, its time left and its badge.</summary>
public sealed partial class GameManager
{
    public const string CampaignButtonEvent = "Button_Click_Event";

    // ---- set in the scene ----
    public Text? campaignRemainingText;

    // ---- run time ----
    public TimedCall? campaignRemainingCoroutine;
    /// <summary>The campaign the title's button shows.</summary>
    public CampaignData? shownCampaign;
    float campaignRemaining;
    Action<int>? campaignTick;
    Action? campaignEnd;

    /// <summary>The campaign open now on the player's schedule; none in a gap or without campaigns.</summary>
    public static CampaignData? FindShowableCampaignData() =>
        CampaignData.FindShowable(CampaignData.SortedRows(), GameDataManager.GameData.CampaignHours)?.Campaign;

    /// <summary>Every reward of the campaign is owned (true for a campaign without rewards).</summary>
    public static bool CheckAllReceivedCampaignReward(CampaignData campaignData)
    {
        ArgumentNullException.ThrowIfNull(campaignData);
        var record = GameDataManager.GameData;
        foreach (int id in campaignData.AvatarDataIdList)
            if (!record.HasAvatar(id)) return false;
        return true;
    }

    /// <summary>
    /// Sets up the campaign button: from the third round on, while a campaign is open. A campaign
    /// seen for the first time becomes the current one, with counters from zero, and is announced.
    /// </summary>
    public void CheckCampaign()
    {
        campaignButton?.GameObject.SetActive(false);
        var record = GameDataManager.GameData;
        if (record.playCount < Const.CampaignDisplayedPlayCount) return;
        this.SafeStopCoroutine(campaignRemainingCoroutine);
        campaignRemainingCoroutine = null;
        var c = FindShowableCampaignData();
        if (c is null)
        {
            record.ResetCampaign();
            shownCampaign = null;
            return;
        }
        if (c.id != record.lastPlayCampaignId)
        {
            // Everything of it is owned already: nothing to announce, and the current campaign stays.
            if (CheckAllReceivedCampaignReward(c)) return;
            record.UpdateCampaign(c);
            HideUI(true);
            var campaign = c;
            CampaignInfoDialogManager.ShowDialog(c, () => TransitionCampaign(campaign), ShowUI);
        }
        ShowCampaignButton(c);
    }

    public void ShowCampaignButton(CampaignData campaignData)
    {
        ArgumentNullException.ThrowIfNull(campaignData);
        shownCampaign = campaignData;
        campaignButton?.GameObject.SetActive(true);
        UpdateCampaignBadge(campaignData);
        campaignRemaining = campaignData.GetRemainingTime(GameDataManager.GameData);
        UpdateCampaignRemainingText(campaignRemaining);
        campaignTick ??= tick => UpdateCampaignRemainingText(campaignRemaining - tick);
        campaignEnd ??= () => campaignButton?.GameObject.SetActive(false);
        campaignRemainingCoroutine = this.CallTimer(campaignRemaining, 1f, campaignTick, campaignEnd);
    }

    /// <summary>The badge shows when some reward of the campaign is not owned and its condition is met; otherwise it is left as it is.</summary>
    public void UpdateCampaignBadge(CampaignData campaignData)
    {
        ArgumentNullException.ThrowIfNull(campaignData);
        if (campaignBadgeObject is null) return;
        var record = GameDataManager.GameData;
        foreach (int id in campaignData.AvatarDataIdList)
        {
            if (Collectibles.Find(id) is not { } reward || record.HasAvatar(reward)) continue;
            if (!reward.CheckGetAvatar(record)) continue;
            campaignBadgeObject.SetActive(true);
            return;
        }
    }

    public void UpdateCampaignRemainingText(float seconds)
    {
        if (campaignRemainingText is not null) campaignRemainingText.text = RemainingText(seconds);
    }

    /// <summary>
    /// The time left of a campaign: whole days as hours, then "h:", "mm:" (or "m:" without hours)
    /// and the seconds, with a space at the end: 7385 seconds read "2:03:05 ", 65 read "1:05 ".
    /// </summary>
    public static string RemainingText(double seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        long whole = (long)Math.Floor(Math.Min(seconds, long.MaxValue / 2d));
        long h = whole / 3600, m = whole / 60 % 60, s = whole % 60;
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder(12);
        if (h > 0) text.Append(h.ToString(inv)).Append(':');
        if (m > 0 || h > 0) text.Append(h > 0 ? m.ToString("00", inv) : m.ToString(inv)).Append(':');
        text.Append(h > 0 || m > 0 ? s.ToString("00", inv) : s.ToString(inv)).Append(' ');
        return text.ToString();
    }

    /// <summary>The campaign screen for this campaign.</summary>
    public static void TransitionCampaign(CampaignData campaignData)
    {
        ArgumentNullException.ThrowIfNull(campaignData);
        LocalCacheManager.Save(Const.CampaignDataTag, campaignData);
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Campaign);
    }

    /// <summary>The campaign button: the campaign screen finds the open campaign itself.</summary>
    public void OnTransitionCampaign()
    {
        if (state != GameState.Waiting) return;
        GameEvents.Log(CampaignButtonEvent);
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Campaign);
    }
}
