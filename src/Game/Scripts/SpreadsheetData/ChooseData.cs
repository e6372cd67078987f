namespace Tofu.Game;

/// <summary>A row that can be drawn at random; <see cref="ratio"/> is its weight in a weighted draw.</summary>
public abstract class ChooseData
{
    public float ratio;
}
