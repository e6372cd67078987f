namespace Tofu.Game;

/// <summary>What a login bonus pays: coins, or a collectible.</summary>
public enum LoginBonusCategory
{
    Coin = 1,
    Avatar = 2,
}
