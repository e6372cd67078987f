namespace Tofu.Game;

/// <summary>Counters of consecutive days kept in the player record, by index.</summary>
public enum ConsecutiveDaysType
{
    Login = 1,
    Ad = 2,
}
