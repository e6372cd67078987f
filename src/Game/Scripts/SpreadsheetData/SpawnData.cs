namespace Tofu.Game;

/// <summary>One object of an endless-round spawn set; the rows of a group are used in table order.</summary>
public class SpawnData : SpawnDataParent
{
    public int group;
}
