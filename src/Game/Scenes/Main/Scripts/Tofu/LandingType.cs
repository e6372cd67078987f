namespace Tofu.Game;

/// <summary>How close to the centre line a block was when the character landed on it; also the animator int "LandingType".</summary>
public enum LandingType
{
    Just = 1,
    Center = 2,
    Left = 3,
    Right = 4,
}
