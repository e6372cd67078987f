namespace Tofu.Game;

/// <summary>Side from which a spawned object enters.</summary>
public enum SpawnPositionType
{
    /// <summary>Either side, evenly.</summary>
    Random = 1,
    Left = 2,
    Right = 3,
}
