/*
 * Exercises the unlock conditions of collectibles: whether CheckGetAvatar is met, the progress
 * figure and text, and the description. The first class writes small tables of its own in the
 * constructor, which xUnit runs anew for each test case, and resets the static Collectibles there
 * and in Dispose so that no state carries over between cases. Its tests build an item with Item
 * and a player record with Record, then ask the item about the record. The second class borrows
 * Item but depends on the static LocalizationSettings, so it resets that around each case and
 * picks the language before reading a text.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Tables;
using Tofu.Platform;

namespace Tofu.Game.Tests.Collection;

/// <summary>Every unlock condition: when it is met, its progress figure and text, its description.</summary>
public sealed class UnlockRuleTests : IDisposable
{
    readonly TableFixture tables = new();

    public UnlockRuleTests()
    {
        Collectibles.Reset();
        // Mission 7 rewards 12 at stage 4 and 1005 at stage 8 and lists 40 third (stage 12);
        // mission 8 also lists 12, but only the first mission counts.
        tables.Write(Const.MissionDataSheet, """
            [{"id":6,"rewardIds":""},{"id":7,"rewardIds":"12,1005,40"},{"id":8,"rewardIds":"12"}]
            """);
        // Item 50 needs 30 blocks in apartment 1 and item 51 needs 60 in apartment 2, so a test
        // can tell a wrong room from too few blocks.
        tables.Write(Const.ApartmentDataSheet, """
            [{"id":1,"requiredStackObjectCount":30,"rewardAvatarId":50},{"id":2,"requiredStackObjectCount":60,"rewardAvatarId":51}]
            """);
        // The avatar table may stay empty because the items under test are built in memory by
        // Item.
        tables.Write(Const.AvatarDataSheet, "[]");
    }

    public void Dispose()
    {
        tables.Dispose();
        Collectibles.Reset();
    }

    /// <summary>
    /// OnDeserialized is called by hand because nothing deserializes this object. The login count
    /// is put to 0 after it, and set runs last, so whatever a test writes wins over both.
    /// </summary>
    internal static GameData Record(Action<GameData>? set = null)
    {
        var d = new GameData();
        d.OnDeserialized();
        d.dailyLoginCount = 0;
        set?.Invoke(d);
        return d;
    }

    /// <summary>
    /// Value is the threshold. The default id 5 is in neither the mission nor the apartment table,
    /// so tests of those two conditions must pass the id of a listed reward.
    /// </summary>
    internal static AvatarData Item(AcquisitionCondition c, int value, int id = 5) =>
        new() { id = id, category = (int)AvatarCategory.Avatar, acquisitionCondition = (int)c, value = value, ratio = 1f };

    /// <summary>
    /// Each row pairs a condition with a setter that takes the figure as a parameter, so one row
    /// serves every count the theory tries.
    /// </summary>
    public static IEnumerable<object[]> CounterConditions()
    {
        // condition, how the record reaches 450 on that counter
        yield return new object[] { AcquisitionCondition.PlayDays, (Action<GameData, int>)((d, n) => d.dailyLoginCount = n) };
        yield return new object[] { AcquisitionCondition.HighScore, (Action<GameData, int>)((d, n) => d.highScore = n) };
        yield return new object[] { AcquisitionCondition.TotalScore, (Action<GameData, int>)((d, n) => d.totalScore = n) };
        yield return new object[] { AcquisitionCondition.PlayCount, (Action<GameData, int>)((d, n) => d.playCount = n) };
        yield return new object[] { AcquisitionCondition.GachaCount, (Action<GameData, int>)((d, n) => d.gachaCount = n) };
        yield return new object[] { AcquisitionCondition.AdCount, (Action<GameData, int>)((d, n) => d.AdCountReward = n) };
        // Walks the enum by number, so a condition inserted between these two is tested as a
        // campaign counter as well.
        for (var c = AcquisitionCondition.CampaignPlayCount; c <= AcquisitionCondition.CampaignShieldCount; c++)
        {
            // The for variable is one variable shared by all rounds. A setter capturing c itself
            // would, once the loop has ended, write to the key after CampaignShieldCount.
            var condition = c;
            // The campaign id has to be set too: without a running campaign the counter reads as 0
            // and the 300 case would fail.
            yield return new object[] { c, (Action<GameData, int>)((d, n) => { d.lastPlayCampaignId = 3; d.campaignDictionary[(int)condition] = n; }) };
        }
    }

    [Theory]
    [MemberData(nameof(CounterConditions))]
    public void A_counter_condition_is_met_at_its_value_and_reports_an_unclamped_progress(AcquisitionCondition c, Action<GameData, int> reach)
    {
        var item = Item(c, 300);
        // 299 and 300 pin the comparison to "at least". 450 shows that progress is not capped: 450
        // / 300 gives 1.5 and the text reads 450/300.
        foreach (var (counter, met) in new[] { (0, false), (299, false), (300, true), (450, true) })
        {
            var d = Record(x => reach(x, counter));
            Assert.Equal(met, item.CheckGetAvatar(d));
            Assert.Equal(counter / 300f, item.GetAcquisitionConditionProgress(d), 5);
            Assert.Equal($"{counter}/300", item.GetAcquisitionConditionProgressText(d));
        }
        // The other counters do not count for it.
        var others = Record(x =>
        {
            // Everything is raised to 1000, well past the threshold of 300, and reach then puts
            // only the tested counter back to 0. It must come last, or the item would rightly be
            // met.
            x.highScore = x.totalScore = x.playCount = x.gachaCount = x.AdCountReward = x.dailyLoginCount = x.point = 1000;
            x.lastPlayCampaignId = 3;
            foreach (var k in Enum.GetValues<AcquisitionCondition>()) x.campaignDictionary[(int)k] = 1000;
            reach(x, 0);
        });
        Assert.False(item.CheckGetAvatar(others));
    }

    [Fact]
    public void Campaign_counters_count_only_while_a_campaign_runs()
    {
        var item = Item(AcquisitionCondition.CampaignJustJumpCount, 10);
        // The counter is far above 10, but the record names no campaign, so it must read as 0.
        var d = Record(x => x.campaignDictionary[(int)AcquisitionCondition.CampaignJustJumpCount] = 50);
        Assert.False(item.CheckGetAvatar(d));
        Assert.Equal("0/10", item.GetAcquisitionConditionProgressText(d));
        // Id 0 already counts as a running campaign, so "none" in a fresh record must be some
        // other value. The same 50 now counts, and 50 / 10 gives a progress of 5.
        d.lastPlayCampaignId = 0;
        Assert.True(item.CheckGetAvatar(d));
        Assert.Equal(5f, item.GetAcquisitionConditionProgress(d));
        // Both ends of the range that CounterConditions walks must be inside it.
        Assert.True(AcquisitionCondition.CampaignPlayCount.IsCampaign());
        Assert.True(AcquisitionCondition.CampaignShieldCount.IsCampaign());
        Assert.False(AcquisitionCondition.AdVideo.IsCampaign());
        Assert.False(AcquisitionCondition.ApartmentRoom.IsCampaign());
    }

    [Theory]
    [InlineData(AcquisitionCondition.Default)]
    [InlineData(AcquisitionCondition.Gacha)]
    [InlineData(AcquisitionCondition.AdRewardTofu)]
    [InlineData(AcquisitionCondition.DeleteAd)]
    [InlineData(AcquisitionCondition.LimitActivityTotalScore)]
    [InlineData(AcquisitionCondition.LimitActivityVideoCount)]
    [InlineData(AcquisitionCondition.GravityPlayCount)]
    [InlineData(AcquisitionCondition.PetEgg)]
    [InlineData(AcquisitionCondition.EnglishDefault)]
    [InlineData(AcquisitionCondition.NotAvailable)]
    [InlineData(AcquisitionCondition.LimitActivityPlayCount)]
    public void A_condition_obtained_elsewhere_is_never_met_and_has_no_progress(AcquisitionCondition c)
    {
        // With a threshold of 1, reading almost any counter of the rich record by mistake would
        // meet the condition.
        var item = Item(c, 1);
        var rich = Record(x =>
        {
            x.highScore = x.totalScore = x.playCount = x.gachaCount = x.AdCountReward = x.dailyLoginCount = x.point = 100000;
            x.lastPlayCampaignId = 1;
            // The dictionary gets an entry under the tested condition's own key as well, so a
            // stray campaign lookup would show.
            foreach (var k in Enum.GetValues<AcquisitionCondition>()) x.campaignDictionary[(int)k] = 100000;
        });
        Assert.False(item.CheckGetAvatar(rich));
        // -1 means that there is no progress to show, unlike 0, which is a counter that has not
        // started.
        Assert.Equal(-1f, item.GetAcquisitionConditionProgress(rich));
        Assert.Equal("", item.GetAcquisitionConditionProgressText(rich));
    }

    [Fact]
    public void Coin_is_met_exactly_at_its_price_and_AdVideo_always_neither_with_progress()
    {
        var coin = Item(AcquisitionCondition.Coin, 500);
        Assert.False(coin.CheckGetAvatar(Record(x => x.point = 499)));
        Assert.True(coin.CheckGetAvatar(Record(x => x.point = 500)));
        // Being met and having progress are separate: with 500 of 500 coins the item is met, yet
        // it reports -1 and an empty text.
        Assert.Equal(-1f, coin.GetAcquisitionConditionProgress(Record(x => x.point = 500)));
        Assert.Equal("", coin.GetAcquisitionConditionProgressText(Record(x => x.point = 500)));
        var video = Item(AcquisitionCondition.AdVideo, 0);
        Assert.True(video.CheckGetAvatar(Record()));
        Assert.Equal(-1f, video.GetAcquisitionConditionProgress(Record()));
    }

    [Fact]
    public void A_mission_reward_is_met_once_its_stage_of_the_first_mission_listing_it_is_cleared()
    {
        // Each place in a reward list is worth four stages, so the third place is stage 3 * 4 = 12
        // and stage 11 falls one short. The record holds only that one stage: earlier ones need
        // not be listed.
        var third = Item(AcquisitionCondition.Mission, 12, id: 40);
        Assert.False(third.CheckGetAvatar(Record(x => x.missionClearedList.Add(GameData.MissionToKey(7, 11)))));
        Assert.True(third.CheckGetAvatar(Record(x => x.missionClearedList.Add(GameData.MissionToKey(7, 12)))));
        var first = Item(AcquisitionCondition.Mission, 4, id: 12);
        // Mission 8's stage 4 does not count: mission 7 lists 12 first.
        Assert.False(first.CheckGetAvatar(Record(x => x.missionClearedList.Add(GameData.MissionToKey(8, 4)))));
        Assert.True(first.CheckGetAvatar(Record(x => x.missionClearedList.Add(GameData.MissionToKey(7, 4)))));
        // Item 99 is in no reward list, so a cleared stage equal to its value is not enough.
        Assert.False(Item(AcquisitionCondition.Mission, 4, id: 99).CheckGetAvatar(Record(x => x.missionClearedList.Add(GameData.MissionToKey(7, 4)))));
        Assert.Equal(-1f, first.GetAcquisitionConditionProgress(Record()));
    }

    [Fact]
    public void An_apartment_reward_is_met_once_its_room_holds_the_blocks_it_needs()
    {
        var item = Item(AcquisitionCondition.ApartmentRoom, 2, id: 51);
        // A record without any room is simply not met.
        Assert.False(item.CheckGetAvatar(Record()));
        // 999 blocks are plenty for either apartment, but they lie in apartment 1 and item 51
        // belongs to apartment 2.
        Assert.False(item.CheckGetAvatar(Record(x => x.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = 1, stackedCount = 999 }))));
        Assert.False(item.CheckGetAvatar(Record(x => x.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = 2, stackedCount = 59 }))));
        Assert.True(item.CheckGetAvatar(Record(x => x.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = 2, stackedCount = 60 }))));
        Assert.Equal("", item.GetAcquisitionConditionProgressText(Record()));
    }

    [Fact]
    public void A_broken_mission_reward_list_is_passed_over_with_a_warning_not_a_crash()
    {
        // Replaces the constructor's mission table before the first lookup. Mission 1 holds an
        // entry that is not a number, and the search must get past it to mission 2, where 40
        // stands first and so belongs to stage 4.
        tables.Write(Const.MissionDataSheet, """[{"id":1,"rewardIds":"3,x"},{"id":2,"rewardIds":"40"}]""");
        var item = Item(AcquisitionCondition.Mission, 4, id: 40);
        // Emptied here so that the warning found below comes from this lookup.
        Debug.Clear();
        Assert.True(item.CheckGetAvatar(Record(x => x.missionClearedList.Add(GameData.MissionToKey(2, 4)))));
        Assert.Contains(Debug.Messages(LogLevel.Warning), m => m.Contains("\"x\""));
    }
}

/// <summary>The description of every condition, read from the shipped string tables.</summary>
public sealed class ConditionTextTests : IDisposable
{
    public ConditionTextTests()
    {
        LocalizationSettings.Reset();
        // The expected sentences are English, so the language is fixed here. SelectLocale takes an
        // index, which is looked up by code.
        LocalizationSettings.SelectLocale(LocalizationSettings.IndexOf("en"));
    }

    public void Dispose() => LocalizationSettings.Reset();

    static AvatarData Item(AcquisitionCondition c, int value) => UnlockRuleTests.Item(c, value);

    /// <summary>
    /// Some texts leave the value out: Coin with 500 reads the same as it would with any other
    /// price.
    /// </summary>
    [Theory]
    [InlineData(AcquisitionCondition.HighScore, 300, "Reach a best score of 300")]
    [InlineData(AcquisitionCondition.Gacha, 0, "Draw it from the gacha")]
    [InlineData(AcquisitionCondition.Coin, 500, "Buy it with coins")]
    [InlineData(AcquisitionCondition.Mission, 8, "Clear its mission stage")]
    [InlineData(AcquisitionCondition.GravityPlayCount, 7, "Play 7 rounds in low gravity")]
    [InlineData(AcquisitionCondition.LimitActivityPlayCount, 9, "Reach a total score of 9 during the event")]
    [InlineData(AcquisitionCondition.CampaignRocketCount, 3, "Ride the rocket 3 times during the event")]
    public void The_description_names_the_condition_and_its_value(AcquisitionCondition c, int value, string text) =>
        Assert.Equal(text, Item(c, value).AcquisitionConditionText);

    [Fact]
    public void Every_condition_has_a_description_in_every_language()
    {
        foreach (var locale in LocalizationSettings.AvailableLocales)
        {
            LocalizationSettings.SelectLocale(LocalizationSettings.IndexOf(locale.Code));
            // Taken from the enum itself, so a newly added condition fails here until every
            // language describes it.
            foreach (var c in Enum.GetValues<AcquisitionCondition>())
            {
                var text = Item(c, 42).AcquisitionConditionText;
                Assert.False(string.IsNullOrWhiteSpace(text));
                // Neither a raw UI_ key nor an unfilled {0} placeholder may reach the player.
                Assert.DoesNotContain("UI_", text);
                Assert.DoesNotContain("{0}", text);
            }
        }
    }
}
