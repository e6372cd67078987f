using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Apartment;

/// <summary>The building's rules on a record: how handed-off blocks fill rooms, what rooms pay, and repairs.</summary>
public sealed class ApartmentRulesTests
{
    static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    static List<ApartmentData> Rows(params int[] required)
    {
        var rows = new List<ApartmentData>();
        for (int i = 0; i < required.Length; i++)
            rows.Add(new ApartmentData { id = i + 1, roomPrefabName = "Room_0" + (i + 1), requiredStackObjectCount = required[i], rewardValue = 10, rewardInterval = 60, rewardMaxTime = 3600, rewardAvatarId = 100 + i });
        return rows;
    }

    static GameData Record(params (int id, int stacked)[] rooms)
    {
        var record = new GameData();
        foreach (var (id, stacked) in rooms) record.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = id, stackedCount = stacked });
        return record;
    }

    static int[] Counts(GameData record) => record.apartmentRoomDataList.Select(r => r.stackedCount).ToArray();

    [Theory]
    // handed, rooms' needs, counts before → counts after, first room filled
    [InlineData(30, new[] { 25, 50 }, new int[0], new[] { 25, 5 }, 0)]        // 25 complete the first, 5 start the next
    [InlineData(10, new[] { 25, 50 }, new int[0], new[] { 10 }, 0)]
    [InlineData(15, new[] { 25, 50 }, new[] { 10 }, new[] { 25 }, 0)]          // exactly full: the next room is recorded with nothing in it
    [InlineData(200, new[] { 25, 50, 75 }, new[] { 25, 40 }, new[] { 25, 50, 75 }, 1)] // beyond the last room the rest is dropped
    [InlineData(3, new[] { 25, 50 }, new[] { 25 }, new[] { 25, 3 }, 1)]        // every recorded room complete: the next is started
    public void Handed_blocks_fill_the_room_being_built_and_carry_on(int handed, int[] required, int[] before, int[] after, int first)
    {
        var rows = Rows(required);
        var record = Record(before.Select((c, i) => (i + 1, c)).ToArray());
        int index = ApartmentRules.Distribute(rows, record, handed);
        var expected = after.ToList();
        // A room filled exactly hands over to a fresh record of the next row, if there is one.
        if (expected.Count < rows.Count && expected[^1] == rows[expected.Count - 1].requiredStackObjectCount) expected.Add(0);
        Assert.Equal(expected.ToArray(), Counts(record));
        Assert.Equal(first, index);
        Assert.Equal(Enumerable.Range(1, expected.Count), record.apartmentRoomDataList.Select(r => r.apartmentDataId));
    }

    [Fact]
    public void Every_room_that_gets_blocks_starts_its_coins_from_now_and_a_full_building_takes_no_more()
    {
        var rows = Rows(25, 50);
        var record = Record((1, 20));
        record.apartmentRoomDataList[0].lastRewardTime = 1;
        ApartmentRules.Distribute(rows, record, 10);
        Assert.All(record.apartmentRoomDataList, r => Assert.True(Math.Abs(r.TotalSeconds()) < 5));
        Assert.False(ApartmentRules.IsBuildingComplete(rows, record));
        ApartmentRules.Distribute(rows, record, 100);
        Assert.True(ApartmentRules.IsBuildingComplete(rows, record));
        Assert.False(ApartmentRules.TakesBlocks(rows, record, 10));
        Assert.Equal(-1, ApartmentRules.Distribute(rows, record, 10));
        Assert.Equal(new[] { 25, 50 }, Counts(record));
        Assert.False(ApartmentRules.TakesBlocks(Rows(25), Record(), 0)); // a round without landings goes to the title
        Assert.True(ApartmentRules.TakesBlocks(Rows(25), Record(), 1));
    }

    [Theory]
    // value, interval, cap, seconds since the last collection → coins
    [InlineData(10f, 60f, 3600f, 125.0, 20)]
    [InlineData(10f, 60f, 3600f, 7200.0, 600)]     // capped at 60 steps
    [InlineData(10f, 60f, 3600f, 59.9, 0)]
    [InlineData(2.5f, 60f, 3600f, 180.0, 7)]       // cut toward zero
    [InlineData(10f, 60f, 3600f, -3600.0, 0)]      // a clock set back pays nothing and takes nothing
    [InlineData(10f, 60f, 3600f, 3600.0, 600)]
    public void A_finished_room_pays_whole_steps_up_to_its_cap(float value, float interval, float cap, double seconds, int coins)
    {
        var row = new ApartmentData { id = 1, requiredStackObjectCount = 5, rewardValue = value, rewardInterval = interval, rewardMaxTime = cap };
        var room = new ApartmentRoomData { apartmentDataId = 1, stackedCount = 5, lastRewardTime = TimeStamp.FromUtc(Now.AddSeconds(-seconds)) };
        Assert.Equal(coins, ApartmentRules.RoomCoins(row, room, Now));
        room.stackedCount = 4;
        Assert.Equal(0, ApartmentRules.RoomCoins(row, room, Now)); // an unfinished room makes nothing
    }

    [Fact]
    public void Collecting_takes_the_coins_of_every_finished_room_and_restarts_them_and_nothing_goes_negative()
    {
        var clock = new ManualClock(Now);
        var old = Clock.Current;
        Clock.Current = clock;
        try
        {
            var rows = Rows(5, 5, 5);
            var record = Record((1, 5), (2, 5), (3, 2));
            record.apartmentRoomDataList[0].lastRewardTime = TimeStamp.FromUtc(Now.AddSeconds(-125));
            record.apartmentRoomDataList[1].lastRewardTime = TimeStamp.FromUtc(Now.AddHours(3)); // stamped by a clock that was ahead
            record.apartmentRoomDataList[2].lastRewardTime = TimeStamp.FromUtc(Now.AddSeconds(-600));
            Assert.Equal(20, ApartmentRules.TotalCoins(rows, record, Now));
            Assert.Equal(20, ApartmentRules.Collect(rows, record));
            Assert.Equal(0, ApartmentRules.TotalCoins(rows, record, Now));
            clock.Advance(TimeSpan.FromSeconds(61));
            Assert.Equal(20, ApartmentRules.TotalCoins(rows, record, Clock.UtcNow)); // both finished rooms from the collection on
            Assert.Equal(TimeStamp.FromUtc(Now.AddSeconds(-600)), record.apartmentRoomDataList[2].lastRewardTime);
        }
        finally
        {
            Clock.Current = old;
        }
    }

    [Fact]
    public void A_record_the_rules_never_make_is_mended_with_one_warning_each_and_no_block_is_lost()
    {
        Debug.Clear();
        var rows = Rows(25, 50, 75);
        var record = Record((1, 40), (2, -3), (9, 12));
        ApartmentRules.Repair(rows, record);
        // 15 too many in the first room go on into the second; the unknown room is kept as it was.
        Assert.Equal(new[] { 25, 15, 12 }, Counts(record));
        Assert.Equal(new[] { 1, 2, 9 }, record.apartmentRoomDataList.Select(r => r.apartmentDataId));
        var warnings = Debug.Messages(LogLevel.Warning);
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("more than they need", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("below 0", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("does not know", StringComparison.Ordinal));
        Assert.Equal(1, ApartmentRules.UnderConstruction(rows, record));

        Debug.Clear();
        var sound = Record((1, 25), (2, 10));
        ApartmentRules.Repair(rows, sound);
        Assert.Empty(Debug.Messages(LogLevel.Warning));
        Assert.Equal(new[] { 25, 10 }, Counts(sound));
    }
}
