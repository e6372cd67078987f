namespace Tofu.Game;

/// <summary>Which jump the character plays (the animator int "JumpType").</summary>
public enum JumpType
{
    Normal = 1,
    FeverLeft = 2,
    FeverRight = 3,
}

/// <summary>What the pet model is doing on its own.</summary>
public enum PetState
{
    Default = 0,
    WaitFall = 1,
    Falling = 2,
}

/// <summary>What the pet's following body is doing.</summary>
public enum PetPivotState
{
    Default = 0,
    Jumping = 1,
    Rocket = 2,
}
