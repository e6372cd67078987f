namespace Tofu.Game;

/// <summary>The power-up rules: how far each kind goes, what each level gives, what the next level costs.</summary>
public static partial class GameLogic
{
    /// <summary>Price base of a kind outside the table.</summary>
    public const int DefaultPowerUpCostBase = 1000;

    /// <summary>Highest level by kind.</summary>
    public static readonly Dictionary<PowerUpType, int> powerUpMaxLevelDictionary = new()
    {
        [PowerUpType.AdditionalComboLimit] = 6,
        [PowerUpType.JustJumpPointBonus] = 5,
        [PowerUpType.AdditionalRocketJumpCount] = 8,
        [PowerUpType.AdditionalShieldReflectCount] = 3,
    };

    /// <summary>Parameter by kind and level, level 1 first.</summary>
    public static readonly Dictionary<PowerUpType, int[]> powerUpParameterDictionary = new()
    {
        [PowerUpType.AdditionalComboLimit] = new[] { 0, 1, 2, 3, 4, 5 },
        [PowerUpType.JustJumpPointBonus] = new[] { 0, 1, 2, 3, 4 },
        [PowerUpType.AdditionalRocketJumpCount] = new[] { 0, 1, 2, 3, 4, 5, 6, 7 },
        [PowerUpType.AdditionalShieldReflectCount] = new[] { 0, 1, 2 },
    };

    static readonly Dictionary<PowerUpType, int> powerUpCostBaseDictionary = new()
    {
        [PowerUpType.AdditionalComboLimit] = 500,
        [PowerUpType.JustJumpPointBonus] = 4000,
        [PowerUpType.AdditionalRocketJumpCount] = 150,
        [PowerUpType.AdditionalShieldReflectCount] = 4000,
    };

    /// <summary>The highest level of a kind; a kind outside the table has only its first.</summary>
    public static int PowerUpMaxLevel(PowerUpType type) =>
        powerUpMaxLevelDictionary.TryGetValue(type, out int max) ? max : 1;

    /// <summary>
    /// The kind's parameter at a level. A level past the table gives the top entry and one below 1
    /// the first, so a record from elsewhere never reaches beyond what the game sells.
    /// </summary>
    public static int PowerUpParameter(PowerUpType type, int level)
    {
        if (!powerUpParameterDictionary.TryGetValue(type, out var table) || table.Length == 0) return 0;
        return table[Math.Clamp(level, 1, table.Length) - 1];
    }

    /// <summary>Price of the next level from <paramref name="level"/>: L × max(L − 1, 1) × the kind's base.</summary>
    public static int PowerUpCost(PowerUpType type, int level)
    {
        int costBase = powerUpCostBaseDictionary.TryGetValue(type, out int b) ? b : DefaultPowerUpCostBase;
        // Never free or negative: a level below 1 is priced as level 1.
        long l = Math.Max(level, 1);
        long cost = l * Math.Max(l - 1, 1) * costBase;
        return cost > int.MaxValue ? int.MaxValue : (int)cost;
    }
}
