/*
 * Pins down static helpers of the collection dialog and the event detail page, using hand-built
 * rows and no table file or clock. The sorting case passes shuffled rows and a small GameData to
 * SortedList, which filters by category and then orders by what the record owns or has received.
 * The two paging theories fix PageCountFor and PageOf separately, and both must use the same
 * sixteen-cell layout. The campaign cases pass an hour count straight to CampaignStateAt, so any
 * cycle can be tested directly.
 */
namespace Tofu.Game.Tests.Collection;

/// <summary>The collection grid's order and paging, on rows made for the case.</summary>
public sealed class AvatarGridRuleTests
{
    static AvatarData Row(int id, AcquisitionCondition condition, int value = 0, float ratio = 1f) => new()
    {
        id = id, category = (int)AvatarCategory.Pet, acquisitionCondition = (int)condition, value = value, ratio = ratio,
    };

    [Fact]
    public void Gifts_come_first_then_by_condition_threshold_weight_and_id_with_received_eggs_in_the_order_received()
    {
        var gift = Row(2101, AcquisitionCondition.EnglishDefault);
        // Same condition as gift, but its id is not in avatarIdList, so the sorted list must leave
        // it out.
        var giftNotOwned = Row(2102, AcquisitionCondition.EnglishDefault);
        var gone = Row(2103, AcquisitionCondition.NotAvailable);
        var heavy = Row(2111, AcquisitionCondition.Gacha, ratio: 5f);
        // Equal weight to heavy and a lower id, so only the id puts it first.
        var heavyToo = Row(2110, AcquisitionCondition.Gacha, ratio: 5f);
        var light = Row(2104, AcquisitionCondition.Gacha, ratio: 1f);
        var best100 = Row(2121, AcquisitionCondition.HighScore, 100);
        // The lower id goes with the higher threshold, so sorting by id alone would put this
        // before best100 and fail.
        var best300 = Row(2120, AcquisitionCondition.HighScore, 300);
        var eggFirst = Row(2132, AcquisitionCondition.PetEgg);
        var eggSecond = Row(2131, AcquisitionCondition.PetEgg);
        // Has the largest weight and the lowest id of the three eggs, yet belongs last because the
        // record never received it.
        var eggNotReceived = Row(2130, AcquisitionCondition.PetEgg, ratio: 9f);
        var outfit = new AvatarData { id = 40, category = (int)AvatarCategory.Avatar, acquisitionCondition = (int)AcquisitionCondition.Gacha, ratio = 1f };
        var record = new GameData();
        record.avatarIdList.Add(gift.id);
        record.eggsAvatarList.Add(eggFirst.id);
        record.eggsAvatarList.Add(eggSecond.id);

        var rows = new[] { eggNotReceived, best300, light, eggSecond, gone, heavy, outfit, giftNotOwned, best100, eggFirst, heavyToo, gift };
        var sorted = AvatarDialogManager.SortedList(rows, AvatarCategory.Pet, record);
        Assert.Equal(new[] { gift, heavyToo, heavy, light, best100, best300, eggFirst, eggSecond, eggNotReceived }, sorted);
        // The same whatever order the table has.
        Assert.Equal(sorted, AvatarDialogManager.SortedList(rows.Reverse(), AvatarCategory.Pet, record));
    }

    /// <summary>
    /// Pages hold sixteen cells and the random cell adds one: 15 items fill 16 cells, while 16
    /// items need 17 and so a second page.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(31, 2)]
    [InlineData(32, 3)]
    public void The_random_cell_takes_the_first_place_so_sixteen_items_need_two_pages(int items, int pages) =>
        Assert.Equal(pages, AvatarDialogManager.PageCountFor(items));

    /// <summary>
    /// An item's cell is its index plus one, so index 14 is the last cell of page 0 and index 15
    /// opens page 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    public void An_item_sits_on_the_page_of_its_cell(int index, int page) =>
        Assert.Equal(page, AvatarDialogManager.PageOf(index));
}

/// <summary>How an event's reward stands on its detail page as the repeating schedule turns.</summary>
public sealed class CampaignDetailStateTests
{
    // Two events in a 120-hour cycle: A from hour 0 to 48, B from 72 to 120.
    static readonly CampaignData A = new() { id = 1, beginHours = 0, showHours = 48 };
    static readonly CampaignData B = new() { id = 2, beginHours = 72, showHours = 48 };

    /// <summary>
    /// Hour 130 is hour 10 of the second cycle: A runs again, while B is Over and not NotBegun
    /// because it already opened in the first.
    /// </summary>
    [Theory]
    [InlineData(10, CampaignState.Running, CampaignState.NotBegun)]
    [InlineData(60, CampaignState.Over, CampaignState.NotBegun)] // in the gap before B first opens
    [InlineData(100, CampaignState.Over, CampaignState.Running)]
    [InlineData(130, CampaignState.Running, CampaignState.Over)] // the second cycle: A again
    [InlineData(170, CampaignState.Over, CampaignState.Over)] // the gap of the second cycle
    [InlineData(120 * 1000 + 80, CampaignState.Over, CampaignState.Running)] // far on, no slower
    public void Each_event_is_secret_before_it_first_opens_then_running_or_over_as_the_cycles_come_round(double hours, CampaignState a, CampaignState b)
    {
        var sorted = new[] { A, B };
        Assert.Equal(a, AvatarDetail.CampaignStateAt(sorted, A, hours));
        Assert.Equal(b, AvatarDetail.CampaignStateAt(sorted, B, hours));
    }

    [Fact]
    public void A_schedule_without_a_period_never_comes_round_again_and_the_scan_ends()
    {
        // Zero begin and zero length make a cycle of no hours, which a scan stepping cycle by
        // cycle could never get past.
        var zero = new CampaignData { id = 3, beginHours = 0, showHours = 0 };
        Assert.Equal(CampaignState.Over, AvatarDetail.CampaignStateAt(new[] { zero }, zero, 5));
    }
}
