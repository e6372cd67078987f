namespace Tofu.Game;

/// <summary>Kind of collectible; each kind has its own id range.</summary>
public enum AvatarCategory
{
    None = 0,
    Avatar = 1,
    Background = 2,
    Pet = 3,
    StackObject = 4,
}
