namespace Tofu.Engine;

/// <summary>How a value travels from one keyframe to the next.</summary>
public enum Ease
{
    /// <summary>Slow start and slow finish (the default: motion in this game is eased).</summary>
    InOut,
    Linear,
    In,
    Out,
    /// <summary>Overshoots a little and settles: pops and bounces.</summary>
    OutBack,
    /// <summary>Holds the previous value and jumps at the key.</summary>
    Step,
}

public static class Easing
{
    /// <summary>Maps progress 0..1 through the curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.In: return t * t;
            case Ease.Out: return 1f - (1f - t) * (1f - t);
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    float u = t - 1f;
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            case Ease.Step: return t >= 1f ? 1f : 0f;
            default: return t * t * (3f - 2f * t);
        }
    }
}
