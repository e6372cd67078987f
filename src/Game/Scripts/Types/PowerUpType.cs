namespace Tofu.Game;

/// <summary>The four permanent upgrades bought with coins; stored by value in the player record.</summary>
public enum PowerUpType
{
    /// <summary>Lets the combo bonus grow past its usual cap.</summary>
    AdditionalComboLimit = 0,
    /// <summary>Extra coins for every just landing.</summary>
    JustJumpPointBonus = 1,
    /// <summary>Extra blocks for every rocket.</summary>
    AdditionalRocketJumpCount = 2,
    /// <summary>Extra hits a shield reflects.</summary>
    AdditionalShieldReflectCount = 3,
    /// <summary>Number of kinds.</summary>
    Count = 4,
}

public static class PowerUpTypeExtensions
{
    /// <summary>
    /// What the dialog adds a kind's parameter to, to show its effect: the combo bonus reachable at
    /// the usual cap, one coin, the rocket's usual blocks, one reflected hit.
    /// </summary>
    public static int ToDefaultValue(this PowerUpType type) => type switch
    {
        PowerUpType.AdditionalComboLimit => GameLogic.comboBonusArray[GameLogic.DefaultComboLimit],
        PowerUpType.JustJumpPointBonus => 1,
        PowerUpType.AdditionalRocketJumpCount => Const.RocketJumpCount,
        PowerUpType.AdditionalShieldReflectCount => 1,
        _ => 0,
    };

    /// <summary>One of the four kinds (not <see cref="PowerUpType.Count"/> nor a stray value).</summary>
    public static bool IsPowerUp(this PowerUpType type) => type >= 0 && type < PowerUpType.Count;
}
