namespace Tofu.Game;

/// <summary>Kind of object that slides in: blocks, hazards, ghosts and thorn blocks.</summary>
public enum TofuType
{
    Default = 1,
    Avatar = 2,
    Rocket = 3,
    Shield = 4,
    FailObject = 5,
    OverFailObject = 6,
    PetEgg = 7,
    DisappearGhost = 8,
    AppearGhost = 9,
    OverDisappearFailGhost = 10,
    OverAppearFailGhost = 11,
    ThornLeft = 12,
    ThornLeftEnd = 13,
    ThornRight = 14,
    ThornRightEnd = 15,
    ThornCenter = 16,
}
