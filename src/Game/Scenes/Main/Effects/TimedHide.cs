using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Hides its object a while after each time it is shown (a flash), on scaled time.</summary>
public sealed class TimedHide : Behaviour
{
    public float seconds = 0.25f;
    float left;

    protected override void OnEnable() => left = seconds;

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0) GameObject.SetActive(false);
    }
}
