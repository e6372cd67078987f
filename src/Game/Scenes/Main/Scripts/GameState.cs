namespace Tofu.Game;

/// <summary>States of a round, shared by the endless round and mission mode; stored as ints.</summary>
public enum GameState
{
    None = 0,
    Waiting = 1,
    Jumping = 2,
    Continue = 3,
    RocketContinue = 4,
    EndRocketContinue = 5,
    ShieldContinue = 6,
    Rocket = 7,
    EndRocket = 8,
    Result = 9,
    Clear = 10,
}
