namespace Tofu.Game;

public static class TofuTypeExtensions
{
    /// <summary>Blocks join the stack; hazards (plain and fading, low and high) never do.</summary>
    public static bool IsStackable(this TofuType type) =>
        type is not (TofuType.FailObject or TofuType.OverFailObject or TofuType.OverDisappearFailGhost or TofuType.OverAppearFailGhost);

    /// <summary>Hazards that cross two blocks above the arriving block.</summary>
    public static bool IsOverObject(this TofuType type) =>
        type is TofuType.OverFailObject or TofuType.OverDisappearFailGhost or TofuType.OverAppearFailGhost;
}
