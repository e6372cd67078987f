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
        var giftNotOwned = Row(2102, AcquisitionCondition.EnglishDefault);
        var gone = Row(2103, AcquisitionCondition.NotAvailable);
        var heavy = Row(2111, AcquisitionCondition.Gacha, ratio: 5f);
        var heavyToo = Row(2110, AcquisitionCondition.Gacha, ratio: 5f);
        var light = Row(2104, AcquisitionCondition.Gacha, ratio: 1f);
        var best100 = Row(2121, AcquisitionCondition.HighScore, 100);
        var best300 = Row(2120, AcquisitionCondition.HighScore, 300);
        var eggFirst = Row(2132, AcquisitionCondition.PetEgg);
        var eggSecond = Row(2131, AcquisitionCondition.PetEgg);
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

    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(31, 2)]
    [InlineData(32, 3)]
    public void The_random_cell_takes_the_first_place_so_sixteen_items_need_two_pages(int items, int pages) =>
        Assert.Equal(pages, AvatarDialogManager.PageCountFor(items));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    public void An_item_sits_on_the_page_of_its_cell(int index, int page) =>
        Assert.Equal(page, AvatarDialogManager.PageOf(index));
}
