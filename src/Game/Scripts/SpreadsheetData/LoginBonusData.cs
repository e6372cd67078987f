namespace Tofu.Game;

/// <summary>A login bonus, available from a number of distinct login days and received once.</summary>
public class LoginBonusData
{
    public int id;
    /// <summary>Login days from which the bonus is available.</summary>
    public int days;
    /// <summary><see cref="LoginBonusCategory"/> value.</summary>
    public int category;
    /// <summary>Coins for a coin bonus; the collectible id for an avatar bonus.</summary>
    public int value;

    public LoginBonusCategory Category => (LoginBonusCategory)category;
}
