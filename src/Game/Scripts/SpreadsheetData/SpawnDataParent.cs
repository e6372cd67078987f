namespace Tofu.Game;

/// <summary>What both spawn scripts share: one object, its side, speed and the wait before it.</summary>
public abstract class SpawnDataParent
{
    public int id;
    /// <summary>Seconds of waiting before this row's object, drawn from [min, max].</summary>
    public float intervalMin;
    public float intervalMax;
    /// <summary>Units per second, drawn from [min, max].</summary>
    public float speedMin;
    public float speedMax;
    // A row that names no side comes from either side rather than from an undefined one.
    public SpawnPositionType spawnPositionType = SpawnPositionType.Random;
    public TofuType tofuType = TofuType.Default;
    /// <summary>Parameters of the object kind: for ghosts the delay before the fade and its duration.</summary>
    public float fValue1;
    public float fValue2;
}
