namespace Tofu.Game;

public sealed partial class GameData
{
    /// <summary>The player's level of a kind: its entry, or 1 without one (a stored level below 1 counts as 1).</summary>
    public int GetPowerUpLevel(PowerUpType type) =>
        powerUpDictionary.TryGetValue((int)type, out int level) && level > 1 ? level : 1;

    /// <summary>One level more; false (and nothing changes) for a kind already at its top level or not sold.</summary>
    public bool LevelUpPowerUp(PowerUpType type)
    {
        if (!type.IsPowerUp()) return false;
        int level = GetPowerUpLevel(type);
        if (level >= GameLogic.PowerUpMaxLevel(type)) return false;
        powerUpDictionary[(int)type] = level + 1;
        return true;
    }

    /// <summary>What the kind adds in the round at the player's level.</summary>
    public int GetPowerUpParameter(PowerUpType type) => GameLogic.PowerUpParameter(type, GetPowerUpLevel(type));

    /// <summary>The price of the player's next level of the kind.</summary>
    public int GetPowerUpCost(PowerUpType type) => GameLogic.PowerUpCost(type, GetPowerUpLevel(type));

    /// <summary>The kind is at its top level (or past it): there is nothing more to buy.</summary>
    public bool IsPowerUpMaxLevel(PowerUpType type) => GetPowerUpLevel(type) >= GameLogic.PowerUpMaxLevel(type);
}
