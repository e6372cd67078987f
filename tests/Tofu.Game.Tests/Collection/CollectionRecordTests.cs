/*
 * Runs the player record's collection methods against a small table written for each test, then
 * checks the random draws on plain arrays. The table, the clock, the log and the random generator
 * are reached through static members, so the constructor installs its own clock and table and
 * Dispose puts the clock back. Tests that count warnings clear the log first, and those that draw
 * repeatedly seed the generator first. Time passes only when a test assigns clock.UtcNow.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Tables;

namespace Tofu.Game.Tests.Collection;

/// <summary>The collection in the player record, the table as the game uses it, and the random draws.</summary>
public sealed class CollectionRecordTests : IDisposable
{
    readonly TableFixture tables = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces
    /// Clock.Current.
    /// </summary>
    readonly IClock previousClock = Clock.Current;
    readonly ManualClock clock = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    public CollectionRecordTests()
    {
        Clock.Current = clock;
        // Collectibles is static, so it is reset here for the rows written below to be the ones
        // read.
        Collectibles.Reset();
        // Id 4 has an unknown category and id 6 an unknown condition; the other ten rows are
        // usable.
        tables.Write(Const.AvatarDataSheet, """
            [{"id":1,"category":1,"acquisitionCondition":1},
             {"id":2,"category":1,"acquisitionCondition":4,"value":10},
             {"id":3,"category":1,"acquisitionCondition":6,"value":5},
             {"id":4,"category":9,"acquisitionCondition":6,"value":5},
             {"id":6,"category":1,"acquisitionCondition":77,"value":5},
             {"id":1001,"category":2,"acquisitionCondition":1},
             {"id":1003,"category":2,"acquisitionCondition":2,"ratio":1},
             {"id":2001,"category":3,"acquisitionCondition":1},
             {"id":2002,"category":3,"acquisitionCondition":15,"ratio":1},
             {"id":2005,"category":3,"acquisitionCondition":15,"ratio":3},
             {"id":3001,"category":4,"acquisitionCondition":1},
             {"id":3005,"category":4,"acquisitionCondition":2,"ratio":1}]
            """);
    }

    public void Dispose()
    {
        Clock.Current = previousClock;
        tables.Dispose();
        Collectibles.Reset();
    }

    static GameData Record() => UnlockRuleTests.Record();

    /// <summary>
    /// Throws with the id, so a row missing from the table fails by name and not as a later null
    /// reference.
    /// </summary>
    static AvatarData Find(int id) => Collectibles.Find(id) ?? throw new InvalidOperationException("no item " + id);

    [Fact]
    public void Rows_of_an_unknown_category_or_condition_are_skipped_with_one_warning_each()
    {
        Debug.Clear();
        var ids = Collectibles.All.Select(a => a.id).ToList();
        // Reading the list again and looking up a skipped id must not log the warnings a second
        // time.
        _ = Collectibles.All;
        _ = Collectibles.Find(4);
        Assert.Equal(new[] { 1, 2, 3, 1001, 1003, 2001, 2002, 2005, 3001, 3005 }, ids);
        var warnings = Debug.Messages(LogLevel.Warning);
        Assert.Single(warnings, w => w.Contains("(id 4)"));
        Assert.Single(warnings, w => w.Contains("(id 6)"));
        Assert.Equal(2, warnings.Count);
        Assert.Null(Collectibles.Find(6));
    }

    [Fact]
    public void Owning_wearing_and_new_marks()
    {
        var d = Record();
        Assert.Equal(new[] { 1, 1001, 2001, 3001 }, d.avatarIdList);
        // Added twice to show that neither the owned list nor the new list takes a duplicate.
        d.AddAvatar(Find(3));
        d.AddAvatar(Find(3));
        d.AddAvatar(3005);
        Assert.Equal(new[] { 1, 1001, 2001, 3001, 3, 3005 }, d.avatarIdList);
        Assert.Equal(new[] { 3, 3005 }, d.newAvatarIdList);
        Assert.True(d.HasNewAvatarId());
        Assert.False(d.HasNewPetId());
        Assert.True(d.HasNewStackObjectId());
        Assert.False(d.HasNewBackGroundId());

        // The item's category decides which worn field is set, and wearing an item also clears its
        // new mark.
        d.ChangeAvatar(Find(3));
        d.ChangeAvatar(Find(3005));
        d.ChangeAvatar(Find(1003));
        d.ChangeAvatar(Find(2005));
        Assert.Equal((3, 1003, 2005, 3005), (d.avatarId, d.backgroundId, d.petId, d.stackObjectId));
        Assert.Empty(d.newAvatarIdList);
        // Wearing is not owning.
        Assert.False(d.HasAvatar(1003));

        d.AddShowAvatar(Find(2));
        d.AddShowAvatar(Find(2));
        Assert.Equal(new[] { 2 }, d.avatarIdListShowed);
        // 1003 is a background without the egg condition, so the egg list ignores it.
        d.AddEggsAvatar(Find(1003));
        d.AddEggsAvatar(Find(2002));
        d.AddEggsAvatar(Find(2002));
        Assert.Equal(new[] { 2002 }, d.eggsAvatarList);
    }

    [Fact]
    public void The_waiting_egg_is_the_first_shown_pet_not_owned()
    {
        var d = Record();
        // 2005 is passed over because it is owned and 1003 because it is no pet, which leaves 2002
        // although it comes last.
        d.avatarIdListShowed.AddRange(new[] { 2005, 1003, 2002 });
        d.avatarIdList.Add(2005);
        Assert.Equal(2002, d.GetBirthWaitPetEggId());
        Assert.False(d.CheckPetEgg());
        d.avatarIdList.Add(2002);
        // Zero means no egg is waiting, and only then can CheckPetEgg be true.
        Assert.Equal(0, d.GetBirthWaitPetEggId());
        Assert.True(d.CheckPetEgg());
        d.lastPetBirthTime = TimeStamp.FromUtc(clock.UtcNow.AddSeconds(1));
        Assert.False(d.CheckPetEgg());
        // A clock set back a year holds the next egg back a day at most.
        d.lastPetBirthTime = TimeStamp.FromUtc(clock.UtcNow.AddDays(365));
        Assert.False(d.CheckPetEgg());
        // One day of the 365 passes, yet the check turns true, so the wait is capped and not taken
        // from the stored time as it stands.
        clock.UtcNow = clock.UtcNow.AddDays(1);
        Assert.True(d.CheckPetEgg());
    }

    [Fact]
    public void An_egg_hatches_after_its_time_speed_ups_take_a_fifth_off_and_the_shown_time_stays_in_range()
    {
        var d = Record();
        var pet = Find(2002);
        d.ReceivePetEgg(pet);
        Assert.Equal(2002, d.GetBirthWaitPetEggId());
        Assert.True(d.HasEggsAvatar(pet));
        Assert.Equal(86400d, d.PetEggRemainingSeconds(), 3);
        Assert.Null(d.HatchPetEgg());
        // Each speed-up takes a fifth of the full day, not of what remains: 86400 less twice 17280
        // is 51840 seconds, or 0.6 of a day. Compounding would give 0.64.
        d.SpeedUpPetEgg();
        d.SpeedUpPetEgg();
        Assert.Equal(86400d * 0.6, d.PetEggRemainingSeconds(), 3);

        // The device clock set back three days: never more than a fresh egg's time, and the egg
        // opens when that time has run out.
        clock.UtcNow = clock.UtcNow.AddDays(-3);
        Assert.Equal(86400d, d.PetEggRemainingSeconds(), 3);
        Assert.Null(d.HatchPetEgg());
        // Counted from the capped full day, 0.1 hour or 360 seconds remain, so the egg must still
        // be closed.
        clock.UtcNow = clock.UtcNow.AddHours(23.9);
        Assert.Null(d.HatchPetEgg());
        Assert.True(d.PetEggRemainingSeconds() > 0d);
        // Then ahead: no negative time, and the egg opens.
        clock.UtcNow = clock.UtcNow.AddDays(3);
        Assert.Equal(0d, d.PetEggRemainingSeconds());
        // Hatching returns the pet, adds it to the owned ids and wears it; being owned, it no
        // longer waits, so a second call gives null.
        Assert.Same(pet, d.HatchPetEgg());
        Assert.True(d.HasAvatar(pet));
        Assert.Equal(2002, d.petId);
        Assert.Equal(0, d.GetBirthWaitPetEggId());
        Assert.Null(d.HatchPetEgg());
    }

    [Fact]
    public void Random_wear_picks_another_owned_item_of_the_category_and_passes_over_ids_the_table_lost()
    {
        var d = Record();
        // 444 has no row in the table and 1003 is a background, so the Avatar draws can only land
        // on 1, 2 or 3.
        d.avatarIdList.AddRange(new[] { 2, 3, 444, 1003 });
        Debug.Clear();
        var seen = new HashSet<int>();
        Engine.Random.InitState(5);
        for (int i = 0; i < 60; i++)
        {
            int before = d.avatarId;
            Assert.True(d.RandomChangeAvatar(AvatarCategory.Avatar));
            // The worn item is left out of each draw, so two draws in a row never agree.
            Assert.NotEqual(before, d.avatarId);
            seen.Add(d.avatarId);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        // The lost id stays in the record, with one warning.
        Assert.Contains(444, d.avatarIdList);
        Assert.Single(Debug.Messages(LogLevel.Warning), w => w.Contains("444"));

        // Two backgrounds are owned and one is worn, so the draw has a single possible result.
        Assert.True(d.RandomChangeAvatar(AvatarCategory.Background));
        Assert.Equal(1003, d.backgroundId);
        var lone = Record();
        // With nothing else owned in the category the call returns false and leaves the worn item
        // alone.
        Assert.False(lone.RandomChangeAvatar(AvatarCategory.StackObject));
        Assert.Equal(3001, lone.stackObjectId);
    }

    [Fact]
    public void Hatching_a_pet_the_table_lost_gives_nothing_and_keeps_the_record()
    {
        var d = Record();
        d.avatarIdListShowed.Add(2999);
        // The hatch time is already past, so the null below comes from the missing row and not
        // from waiting.
        d.lastPetBirthTime = TimeStamp.FromUtc(clock.UtcNow.AddHours(-1));
        Assert.Null(d.HatchPetEgg());
        Assert.Equal(2999, d.GetBirthWaitPetEggId());
        Assert.DoesNotContain(2999, d.avatarIdList);
    }
}

public sealed class RandomChooseTests
{
    sealed class Row : ChooseData
    {
        public Row(float w) => ratio = w;
    }

    [Fact]
    public void The_weighted_draw_walks_the_running_sum()
    {
        var rows = new[] { new Row(1f), new Row(3f) };
        // The weights sum to 4, so a draw of 0.2499 lands at 0.9996, inside the first row, while
        // 0.25 lands exactly on 1 and belongs to the second.
        Assert.Same(rows[0], rows.RandomChooseRatio(0d));
        Assert.Same(rows[0], rows.RandomChooseRatio(0.2499));
        Assert.Same(rows[1], rows.RandomChooseRatio(0.25));
        Assert.Same(rows[1], rows.RandomChooseRatio(0.9999999));
        // Zero weights at both ends check that a draw of 0 skips the first row and a draw near 1
        // does not run on into the last.
        var withZero = new[] { new Row(0f), new Row(2f), new Row(0f) };
        Assert.Same(withZero[1], withZero.RandomChooseRatio(0d));
        Assert.Same(withZero[1], withZero.RandomChooseRatio(0.99999999));
        Assert.Null(Array.Empty<Row>().RandomChooseRatio(0.5));
        Assert.Null(new[] { new Row(0f), new Row(0f) }.RandomChooseRatio(0.5));
    }

    [Fact]
    public void Seeded_draws_follow_the_weights_and_repeat_with_the_seed()
    {
        var rows = new[] { new Row(1f), new Row(2f), new Row(5f), new Row(0f) };
        // Reseeds on every call, so equal seeds must give equal counts. A null draw would make
        // IndexOf return -1 and fail on the array access.
        int[] Draw(int seed)
        {
            Engine.Random.InitState(seed);
            var counts = new int[rows.Length];
            for (int i = 0; i < 40000; i++) counts[Array.IndexOf(rows, rows.RandomChooseRatio())]++;
            return counts;
        }
        var counts = Draw(11);
        Assert.Equal(0, counts[3]);
        // The expected shares are 1/8, 2/8 and 5/8; the first, for example, must lie between 0.113
        // and 0.137.
        for (int i = 0; i < 3; i++)
            Assert.InRange(counts[i] / 40000d, rows[i].ratio / 8d - 0.012, rows[i].ratio / 8d + 0.012);
        Assert.Equal(counts, Draw(11));

        var items = new[] { "a", "b", "c", "d" };
        var uniform = new int[4];
        Engine.Random.InitState(3);
        for (int i = 0; i < 20000; i++) uniform[Array.IndexOf(items, items.RandomChoose())]++;
        // An even share is 5000 of 20000, and 4600 to 5400 is accepted.
        foreach (var n in uniform) Assert.InRange(n / 20000d, 0.23, 0.27);
        Assert.Null(Array.Empty<string>().RandomChoose());
    }
}
