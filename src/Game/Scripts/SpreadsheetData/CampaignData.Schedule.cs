using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Where a campaign stands at some hour of the player's schedule.</summary>
public readonly record struct CampaignOpening(CampaignData Campaign, int Cycle, double EndHour)
{
    /// <summary>Seconds from <paramref name="hours"/> to the end of this opening.</summary>
    public double RemainingSeconds(double hours) => (EndHour - hours) * 3600d;
}

/// <summary>
/// The campaign schedule: the campaigns in order of their opening hour, repeating every period P
/// (the end hour of the last of them) from the player's campaign start.
/// </summary>
public partial class CampaignData
{
    /// <summary>−1 not yet open, 0 open, 1 closed, at the player's hour now in the cycle that starts <paramref name="offsetHours"/> in.</summary>
    public int CheckCampaign(GameData gameData, int offsetHours)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        return CheckCampaignAt(gameData.CampaignHours, offsetHours);
    }

    public int CheckCampaignAt(double hours, double offsetHours)
    {
        if (hours < offsetHours + beginHours) return -1;
        if (hours >= offsetHours + beginHours + (double)showHours) return 1;
        return 0;
    }

    public bool CheckShowable(GameData gameData) => CheckCampaign(gameData, 0) == 0;

    /// <summary>Seconds from now to the end of the opening this campaign is in (or next comes to); 0 when it never opens.</summary>
    public float GetRemainingTime(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        double hours = gameData.CampaignHours;
        var rows = SortedRows();
        if (FindCycle(rows, this, hours) is not { } opening) return 0f;
        return (float)Math.Max(0d, opening.RemainingSeconds(hours));
    }

    /// <summary>The campaign rows sorted by opening hour (stable: table order among equals); none when the table cannot be read.</summary>
    public static List<CampaignData> SortedRows()
    {
        List<CampaignData> rows;
        try
        {
            rows = SpreadsheetDataManager.GetBaseDataList<CampaignData>(Const.CampaignDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("CampaignData: " + ex.Message);
            return new List<CampaignData>();
        }
        return Sort(rows);
    }

    public static List<CampaignData> Sort(IEnumerable<CampaignData> rows)
    {
        var sorted = new List<CampaignData>(rows);
        // List.Sort is not stable; the table order breaks ties.
        var order = new Dictionary<CampaignData, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < sorted.Count; i++) order[sorted[i]] = i;
        sorted.Sort((a, b) => a.beginHours != b.beginHours ? a.beginHours.CompareTo(b.beginHours) : order[a].CompareTo(order[b]));
        return sorted;
    }

    /// <summary>The period of a sorted schedule: the end hour of its last campaign; 0 without campaigns.</summary>
    public static int Period(IReadOnlyList<CampaignData> sorted) => sorted.Count == 0 ? 0 : sorted[^1].EndHours;

    /// <summary>
    /// The campaign open at <paramref name="hours"/>: the scan goes through the sorted campaigns
    /// cycle after cycle, passing over closed ones; a campaign not yet open ends it with none (the
    /// hour falls in a gap). A period ≤ 0 has no campaign. Whole cycles that are over for every
    /// campaign are skipped at once, so a clock far ahead costs no more than one near.
    /// </summary>
    public static CampaignOpening? FindShowable(IReadOnlyList<CampaignData> sorted, double hours)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        int period = Period(sorted);
        if (sorted.Count == 0 || period <= 0 || double.IsNaN(hours)) return null;
        long cycle = FirstCycleNotOverForAll(sorted, period, hours, out long cycles);
        // Within these cycles the scan meets an open campaign or one not yet open.
        for (long n = 0; n < cycles; n++, cycle++)
        {
            double offset = (double)cycle * period;
            for (int i = 0; i < sorted.Count; i++)
            {
                var c = sorted[i];
                switch (c.CheckCampaignAt(hours, offset))
                {
                    case -1: return null;
                    case 0: return new CampaignOpening(c, (int)Math.Min(cycle, int.MaxValue), offset + c.EndHours);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The first cycle in which <paramref name="campaign"/> is not yet over at <paramref name="hours"/>;
    /// open in it, or still to come. None when the period is not positive or the campaign is not in the schedule.
    /// </summary>
    public static CampaignOpening? FindCycle(IReadOnlyList<CampaignData> sorted, CampaignData campaign, double hours)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        ArgumentNullException.ThrowIfNull(campaign);
        int period = Period(sorted);
        if (period <= 0 || double.IsNaN(hours)) return null;
        long cycle = 0;
        if (hours >= campaign.EndHours) cycle = (long)Math.Floor((hours - campaign.EndHours) / period) + 1;
        // Rounding at the edge: step on while the opening found is still over.
        while (hours >= (double)cycle * period + campaign.EndHours) cycle++;
        double offset = (double)cycle * period;
        return new CampaignOpening(campaign, (int)Math.Min(cycle, int.MaxValue), offset + campaign.EndHours);
    }

    /// <summary>The first cycle not over for every campaign, and how many cycles from it the scan may need.</summary>
    static long FirstCycleNotOverForAll(IReadOnlyList<CampaignData> sorted, int period, double hours, out long cycles)
    {
        long lastEnd = long.MinValue, firstBegin = long.MaxValue;
        for (int i = 0; i < sorted.Count; i++)
        {
            lastEnd = Math.Max(lastEnd, sorted[i].EndHours);
            firstBegin = Math.Min(firstBegin, sorted[i].beginHours);
        }
        // Campaigns longer than the period overlap the next cycles; the scan looks that far on.
        cycles = Math.Min(100_000, Math.Max(0, (lastEnd - firstBegin) / period) + 2);
        if (hours < lastEnd) return 0;
        return (long)Math.Floor((hours - lastEnd) / period);
    }
}
