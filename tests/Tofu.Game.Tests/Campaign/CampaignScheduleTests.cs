/*
 * Checks the campaign arithmetic without a running game: which campaign is open at an hour, when a
 * given one next ends, how the time left is written and when the record's counters count. Hours
 * are measured from the player's start, and the schedule repeats with a period equal to its latest
 * closing hour. Two small tables made by Row and ordered by CampaignData.Sort feed the schedule
 * tests, and the first of them also supplies the campaigns for the counter test.
 */
namespace Tofu.Game.Tests.Campaign;

/// <summary>The repeating campaign schedule, the time-left text and the campaign counters of the record.</summary>
public sealed class CampaignScheduleTests
{
    /// <summary>
    /// The second number is the opening hour within a cycle and the third the length of the
    /// opening, not its closing hour: Row(2, 120, 48) is open from 120 up to 168.
    /// </summary>
    static CampaignData Row(int id, int begin, int show) => new() { id = id, beginHours = begin, showHours = show };

    // A (24, 72) and B (120, 48) given out of order: P = 168.
    static readonly List<CampaignData> ab = CampaignData.Sort(new[] { Row(2, 120, 48), Row(1, 24, 72) });

    // The shipped schedule: summer 24–168, Halloween 216–360, winter 408–552; P = 552.
    static readonly List<CampaignData> shipped = CampaignData.Sort(new[] { Row(1, 24, 144), Row(2, 216, 144), Row(3, 408, 144) });

    /// <summary>Hour of the player's schedule: the campaign open (0 for none) and the hours it has left.</summary>
    public static TheoryData<string, double, int, double> Hours => new()
    {
        { "ab", 10, 0, 0 }, { "ab", 24, 1, 72 }, { "ab", 30, 1, 66 }, { "ab", 95.5, 1, 0.5 }, { "ab", 96, 0, 0 },
        { "ab", 100, 0, 0 }, { "ab", 130, 2, 38 }, { "ab", 168, 0, 0 }, { "ab", 200, 1, 64 }, { "ab", 370, 1, 62 },
        { "ab", 168 * 1000 + 130, 2, 38 }, { "ab", -5, 0, 0 },
        { "shipped", 0, 0, 0 }, { "shipped", 30, 1, 138 }, { "shipped", 200, 0, 0 }, { "shipped", 216, 2, 144 },
        { "shipped", 500, 3, 52 }, { "shipped", 552, 0, 0 }, { "shipped", 582, 1, 138 }, { "shipped", 552 * 3 + 300, 2, 60 },
        // A clock set centuries ahead is answered as fast as any other hour.
        { "shipped", 552d * 2_000_000 + 30, 1, 138 },
    };

    /// <summary>
    /// An hour is first brought into one cycle. In ab, 370 is 34 hours into the third cycle, where
    /// campaign 1 closes at 96, so 62 hours are left. The opening hour belongs to the campaign and
    /// the closing hour does not, as 24 and 96 show. An hour before the start finds nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hours))]
    public void Which_campaign_is_open_at_an_hour_and_for_how_long(string schedule, double hours, int open, double hoursLeft)
    {
        var rows = schedule == "ab" ? ab : shipped;
        var found = CampaignData.FindShowable(rows, hours);
        // No campaign is turned into 0 so that it can be compared with the table's column.
        Assert.Equal(open, found?.Campaign.id ?? 0);
        if (found is { } o) Assert.Equal(hoursLeft * 3600d, o.RemainingSeconds(hours), 3);
    }

    /// <summary>
    /// Covers an empty table, a period of zero and one below zero (-10 + 5 = -5). None of them can
    /// be repeated, so the search must return null and not loop or divide by the period.
    /// </summary>
    [Fact]
    public void A_schedule_without_a_positive_period_finds_nothing_and_ends()
    {
        Assert.Null(CampaignData.FindShowable(new List<CampaignData>(), 5));
        Assert.Null(CampaignData.FindShowable(CampaignData.Sort(new[] { Row(1, 0, 0) }), 5));
        Assert.Null(CampaignData.FindShowable(CampaignData.Sort(new[] { Row(1, -10, 5) }), 500));
        Assert.Null(CampaignData.FindCycle(CampaignData.Sort(new[] { Row(1, 0, 0) }), Row(1, 0, 0), 5));
        // Ties on the opening hour keep the table's order.
        var tie = CampaignData.Sort(new[] { Row(7, 10, 5), Row(8, 10, 20), Row(9, 0, 5) });
        Assert.Equal(new[] { 9, 7, 8 }, tie.Select(c => c.id));
        // Row 8 is open from 10 to 30, and its close is the latest of the three: the others end at
        // 15 and 5.
        Assert.Equal(30, CampaignData.Period(tie));
    }

    /// <summary>
    /// FindCycle names the opening by its cycle number, counted from 0, and by its end in hours
    /// from the player's start.
    /// </summary>
    [Fact]
    public void A_given_campaign_is_taken_in_its_next_opening_that_is_not_over()
    {
        var b = ab[1];
        // Before its first opening: that opening, not open yet.
        var next = CampaignData.FindCycle(ab, b, 10)!.Value;
        Assert.Equal((0, 168d), (next.Cycle, next.EndHour));
        // End hour less the row's own EndHours is the hour at which that cycle began, here 168 -
        // 168 = 0. A result of -1 means not open yet.
        Assert.Equal(-1, b.CheckCampaignAt(10, next.EndHour - b.EndHours));
        // Open now in the second cycle.
        var open = CampaignData.FindCycle(ab, b, 300)!.Value;
        // 300 is 132 hours into the cycle that began at 168, inside 120 to 168, so the opening
        // ends at 168 + 168 = 336.
        Assert.Equal((1, 336d), (open.Cycle, open.EndHour));
        Assert.Equal(0, b.CheckCampaignAt(300, open.EndHour - b.EndHours));
        // Exactly at its end it is over: the next cycle's.
        Assert.Equal(2, CampaignData.FindCycle(ab, b, 336)!.Value.Cycle);
    }

    /// <summary>
    /// The first unit shown is not padded, and those after it take two digits. Fractions are
    /// dropped, so 600.9 reads as ten minutes, and a negative time reads as zero. Two days and 61
    /// seconds give 48 hours, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(7385, "2:03:05 ")]
    [InlineData(65, "1:05 ")]
    [InlineData(5, "5 ")]
    [InlineData(0, "0 ")]
    [InlineData(-3, "0 ")]
    [InlineData(3600, "1:00:00 ")]
    [InlineData(66 * 3600, "66:00:00 ")]
    [InlineData(2 * 86400 + 61, "48:01:01 ")]
    [InlineData(600.9, "10:00 ")]
    public void The_time_left_counts_days_as_hours_and_ends_with_a_space(double seconds, string text) =>
        Assert.Equal(text, GameManager.RemainingText(seconds));

    /// <summary>
    /// Runs one record through no campaign, the first, the second and a reset.
    /// </summary>
    [Fact]
    public void Counters_count_only_for_the_current_campaign_and_start_again_with_the_next()
    {
        var record = new GameData();
        record.AddCampaignData(AcquisitionCondition.CampaignPlayCount, 1);
        record.UpdateCampaignData(AcquisitionCondition.CampaignHighScore, 40);
        // With no current campaign the two calls above must leave no entry at all, not even one
        // holding zero.
        Assert.Empty(record.campaignDictionary);
        Assert.Equal(0, record.GetCampaignData(AcquisitionCondition.CampaignPlayCount));

        Assert.True(record.UpdateCampaign(ab[0]));
        // True means that the current campaign changed. A repeat of the same one gives false and,
        // as the counters below show, does not stop the counting.
        Assert.False(record.UpdateCampaign(ab[0]));
        record.AddCampaignData(AcquisitionCondition.CampaignPlayCount, 1);
        record.AddCampaignData(AcquisitionCondition.CampaignPlayCount, 1);
        record.UpdateCampaignData(AcquisitionCondition.CampaignHighScore, 40);
        Assert.Equal(2, record.GetCampaignData(AcquisitionCondition.CampaignPlayCount));
        Assert.Equal(40, record.GetCampaignData(AcquisitionCondition.CampaignHighScore));

        Assert.True(record.UpdateCampaign(ab[1]));
        Assert.Equal(2, record.lastPlayCampaignId);
        Assert.Equal(0, record.GetCampaignData(AcquisitionCondition.CampaignHighScore));
        // Gives the reset something to clear, since the switch to the second campaign had just
        // emptied the counters.
        record.AddCampaignData(AcquisitionCondition.CampaignAdCount, 1);
        record.ResetCampaign();
        Assert.Equal(-1, record.lastPlayCampaignId);
        Assert.Empty(record.campaignDictionary);
    }
}
