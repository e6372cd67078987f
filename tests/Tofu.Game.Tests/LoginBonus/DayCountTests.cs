using Tofu.Engine;

namespace Tofu.Game.Tests.LoginBonus;

/// <summary>Days of play on the device clock: new local days are counted once, consecutive UTC days in a row.</summary>
public sealed class DayCountTests : IDisposable
{
    // A bare engine (no game started) for the event log, with its clock standing still.
    readonly HeadlessHost host = new(utcNow: new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)) { ClockFollowsFrames = false };
    readonly List<string> events = new();

    ManualClock clock => host.Clock;

    public DayCountTests() => GameEvents.Logged += OnEvent;

    public void Dispose()
    {
        GameEvents.Logged -= OnEvent;
        host.Dispose();
    }

    void OnEvent(string name) => events.Add(name);

    static DateTime Utc(string s) => DateTime.SpecifyKind(DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>Last visit and now in UTC, the device's zone (hours from UTC): whether now is the first visit of a local day, and whether the UTC day in a row moves.</summary>
    public static TheoryData<string, string, double, bool, int> Boundaries => new()
    {
        // Same UTC and local day.
        { "2026-03-01 08:00", "2026-03-01 20:00", 0, false, 0 },
        // Next day everywhere.
        { "2026-03-01 08:00", "2026-03-02 08:00", 0, true, 1 },
        // Tokyo (+9): 14:30 UTC is already tomorrow there, but still today in UTC.
        { "2026-03-01 08:00", "2026-03-01 15:30", 9, true, 0 },
        // Tokyo: the UTC date moves at 09:00 local, the local one did at midnight.
        { "2026-03-01 16:00", "2026-03-02 01:00", 9, false, 1 },
        // New York (−5): 02:00 UTC is still yesterday evening there.
        { "2026-03-01 18:00", "2026-03-02 02:00", -5, false, 1 },
        { "2026-03-01 18:00", "2026-03-02 06:00", -5, true, 1 },
        // A gap of two days: a new local day, and the run of days is broken.
        { "2026-03-01 08:00", "2026-03-03 08:00", 0, true, -1 },
        // One minute either side of midnight UTC.
        { "2026-03-01 23:59", "2026-03-02 00:01", 0, true, 1 },
        // India (+5:30) across its local midnight (18:30 UTC).
        { "2026-03-01 18:20", "2026-03-01 18:40", 5.5, true, 0 },
        // The clock set back before the last visit: nothing is counted.
        { "2026-03-05 08:00", "2026-03-02 08:00", 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void First_visit_of_a_local_day_and_the_UTC_day_in_a_row(string last, string now, double zone, bool firstOfDay, int streakStep)
    {
        clock.LocalOffset = TimeSpan.FromHours(zone);
        var record = new GameData { lastPlayTime = TimeStamp.FromUtc(Utc(last)) };
        record.ResetConsecutiveDays(ConsecutiveDaysType.Login);
        record.AddConsecutiveDays(ConsecutiveDaysType.Login);
        clock.UtcNow = Utc(now);

        Assert.Equal(firstOfDay, record.IsTodayFirstLogin);
        int days = record.dailyLoginCount;
        Assert.Equal(firstOfDay, record.StampVisit());
        Assert.Equal(days + (firstOfDay ? 1 : 0), record.dailyLoginCount);
        int expected = streakStep switch { 1 => 2, -1 => 0, _ => 1 };
        Assert.Equal(expected, record.consecutiveDaysList[(int)ConsecutiveDaysType.Login]);
        Assert.Equal(TimeStamp.FromUtc(Utc(now)), record.lastPlayTime);
        // A second visit the same moment counts nothing more.
        Assert.False(record.StampVisit());
        Assert.Equal(expected, record.consecutiveDaysList[(int)ConsecutiveDaysType.Login]);
    }

    [Fact]
    public void Three_UTC_days_in_a_row_are_reported_once_a_gap_starts_again_from_nothing()
    {
        clock.UtcNow = Utc("2026-03-01 10:00");
        var record = new GameData();
        Assert.Equal(1, record.dailyLoginCount);
        for (int day = 2; day <= 4; day++)
        {
            clock.UtcNow = Utc($"2026-03-0{day} 10:00");
            Assert.True(record.StampVisit());
            clock.Advance(TimeSpan.FromHours(3));
            Assert.False(record.StampVisit());
        }
        Assert.Equal(4, record.dailyLoginCount);
        Assert.Equal(3, record.consecutiveDaysList[(int)ConsecutiveDaysType.Login]);
        Assert.Single(events, e => e == GameData.ThreeDaysInRowEvent);

        clock.UtcNow = Utc("2026-03-06 10:00");
        record.StampVisit();
        Assert.Equal(0, record.consecutiveDaysList[(int)ConsecutiveDaysType.Login]);
        clock.UtcNow = Utc("2026-03-07 10:00");
        record.StampVisit();
        Assert.Equal(1, record.consecutiveDaysList[(int)ConsecutiveDaysType.Login]);
        Assert.Equal(6, record.dailyLoginCount);
        Assert.Single(events, e => e == GameData.ThreeDaysInRowEvent);
    }

    [Fact]
    public void A_clock_set_back_and_forward_again_never_counts_a_day_twice_nor_throws()
    {
        clock.UtcNow = Utc("2026-03-10 10:00");
        var record = new GameData();
        // Far ahead, then back to the true date: one new day for the jump ahead, none on the way back.
        clock.UtcNow = Utc("2099-01-01 10:00");
        Assert.True(record.StampVisit());
        clock.UtcNow = Utc("2026-03-10 11:00");
        Assert.False(record.IsTodayFirstLogin);
        Assert.False(record.StampVisit());
        Assert.Equal(2, record.dailyLoginCount);
        // A stamp from a broken save reads as never: the visit counts a day and the run starts over.
        record.lastPlayTime = long.MinValue;
        Assert.True(record.StampVisit());
        Assert.Equal(0, record.consecutiveDaysList[(int)ConsecutiveDaysType.Login]);
    }

    [Fact]
    public void A_bonus_is_received_once_when_due_and_a_coin_bonus_of_an_item_s_amount_is_not_the_item()
    {
        var record = new GameData { dailyLoginCount = 4 };
        var coins = new LoginBonusData { id = 1, days = 4, category = (int)LoginBonusCategory.Coin, value = 9 };
        var later = new LoginBonusData { id = 2, days = 7, category = (int)LoginBonusCategory.Coin, value = 500 };
        int point = record.point;
        Assert.False(record.IsGettableLoginBonus(later));
        record.AddLoginBonus(later);
        Assert.Empty(record.loginBonusIdList);
        Assert.True(record.IsGettableLoginBonus(coins));
        record.AddLoginBonus(coins);
        record.AddLoginBonus(coins);
        Assert.Equal(new[] { 1 }, record.loginBonusIdList);
        Assert.Equal(point + 9, record.point);
        // A coin amount equal to an item's id grants coins, never that item.
        Assert.False(record.HasAvatar(9));
        Assert.True(record.HasLoginBonus(coins));
        Assert.False(record.IsGettableLoginBonus(coins));
    }
}
