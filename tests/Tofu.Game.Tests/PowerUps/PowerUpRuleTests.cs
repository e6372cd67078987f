/*
 * Checks the levels, parameters and prices of the four power-ups along two paths: straight from
 * GameLogic's rules, and through a GameData record that stores a level per kind. The Kinds table
 * feeds both paths, so a change of balance has to be made there as well as in the rules. The other
 * tests cover a record with no entries, stored levels outside the table and kinds outside the
 * four. Each test builds its own GameData, so they can run in any order.
 */
namespace Tofu.Game.Tests.PowerUps;

/// <summary>The power-up rule book and the record's operations on it.</summary>
public class PowerUpRuleTests
{
    /// <summary>Each kind: its top level, its parameters by level and the price of each next level.</summary>
    public static TheoryData<PowerUpType, int, int[], int[]> Kinds => new()
    {
        { PowerUpType.AdditionalComboLimit, 6, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 500, 1000, 3000, 6000, 10000 } },
        { PowerUpType.JustJumpPointBonus, 5, new[] { 0, 1, 2, 3, 4 }, new[] { 4000, 8000, 24000, 48000 } },
        { PowerUpType.AdditionalRocketJumpCount, 8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new[] { 150, 300, 900, 1800, 3000, 4500, 6300 } },
        { PowerUpType.AdditionalShieldReflectCount, 3, new[] { 0, 1, 2 }, new[] { 4000, 8000 } },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_its_levels_parameters_and_prices(PowerUpType type, int max, int[] parameters, int[] prices)
    {
        // Levels count from 1, and the price at level l buys level l + 1, so there is one price
        // fewer than there are parameters. The shield has 3 levels and two prices: 4000 from 1 to
        // 2, 8000 from 2 to 3.
        Assert.Equal(max, GameLogic.PowerUpMaxLevel(type));
        Assert.Equal(parameters, Enumerable.Range(1, max).Select(l => GameLogic.PowerUpParameter(type, l)));
        Assert.Equal(prices, Enumerable.Range(1, max - 1).Select(l => GameLogic.PowerUpCost(type, l)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Buying_every_level_walks_the_table_and_stops_at_the_top(PowerUpType type, int max, int[] parameters, int[] prices)
    {
        var record = new GameData();
        var paid = new List<int>();
        // Level 1's parameter goes in before anything is bought, so this list ends one entry
        // longer than the prices paid.
        var got = new List<int> { record.GetPowerUpParameter(type) };
        while (!record.IsPowerUpMaxLevel(type))
        {
            // The price has to be read before the level goes up, because it depends on the current
            // level.
            paid.Add(record.GetPowerUpCost(type));
            Assert.True(record.LevelUpPowerUp(type));
            got.Add(record.GetPowerUpParameter(type));
        }
        Assert.Equal(prices, paid);
        Assert.Equal(parameters, got);
        Assert.Equal(max, record.GetPowerUpLevel(type));
        // Nothing more to buy: the level stays where it is.
        Assert.False(record.LevelUpPowerUp(type));
        Assert.Equal(max, record.powerUpDictionary[(int)type]);
    }

    [Fact]
    public void A_new_player_is_at_level_one_and_sees_the_usual_values()
    {
        var record = new GameData();
        var kinds = new[] { PowerUpType.AdditionalComboLimit, PowerUpType.JustJumpPointBonus, PowerUpType.AdditionalRocketJumpCount, PowerUpType.AdditionalShieldReflectCount };
        Assert.All(kinds, k => Assert.Equal(1, record.GetPowerUpLevel(k)));
        // Every parameter is 0 at level 1, so these sums are the bare default values.
        Assert.Equal(new[] { 5, 1, 12, 1 }, kinds.Select(k => k.ToDefaultValue() + record.GetPowerUpParameter(k)));
        Assert.Equal(new[] { 500, 4000, 150, 4000 }, kinds.Select(record.GetPowerUpCost));
        // Reading levels, parameters and prices must not write entries: a missing entry already
        // reads as level 1.
        Assert.Empty(record.powerUpDictionary);
        // The rocket's top level shows 19 blocks.
        Assert.Equal(19, PowerUpType.AdditionalRocketJumpCount.ToDefaultValue() + GameLogic.PowerUpParameter(PowerUpType.AdditionalRocketJumpCount, 8));
    }

    [Theory]
    [InlineData(0, 1, 0, 150)]
    [InlineData(-7, 1, 0, 150)]
    [InlineData(9, 9, 7, 10800)]
    [InlineData(int.MaxValue, int.MaxValue, 7, int.MaxValue)]
    public void A_stored_level_outside_the_table_neither_reaches_past_it_nor_buys_for_free(int stored, int level, int parameter, int cost)
    {
        var record = new GameData();
        record.powerUpDictionary[(int)PowerUpType.AdditionalRocketJumpCount] = stored;
        // Levels below 1 read as 1, while levels above the top are kept as stored: 9 stays 9, but
        // its parameter is held at 7, the top level's. The price goes on rising past the table and
        // stops at int.MaxValue instead of overflowing to a small or negative number.
        Assert.Equal(level, record.GetPowerUpLevel(PowerUpType.AdditionalRocketJumpCount));
        Assert.Equal(parameter, record.GetPowerUpParameter(PowerUpType.AdditionalRocketJumpCount));
        Assert.Equal(cost, record.GetPowerUpCost(PowerUpType.AdditionalRocketJumpCount));
        Assert.Equal(level >= 8, record.IsPowerUpMaxLevel(PowerUpType.AdditionalRocketJumpCount));
    }

    [Theory]
    [InlineData(PowerUpType.Count)]
    [InlineData((PowerUpType)(-1))]
    [InlineData((PowerUpType)17)]
    public void A_kind_outside_the_four_gives_nothing_and_cannot_be_bought(PowerUpType type)
    {
        var record = new GameData();
        Assert.Equal(0, record.GetPowerUpParameter(type));
        // An unknown kind still has a price, so the refusal has to come from LevelUpPowerUp
        // itself.
        Assert.Equal(GameLogic.DefaultPowerUpCostBase, GameLogic.PowerUpCost(type, 1));
        Assert.False(record.LevelUpPowerUp(type));
        Assert.Empty(record.powerUpDictionary);
    }
}
