using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>A text showing a number with a fraction that counts to a new value on the smoothed game clock.</summary>
public class TextWithCountUpFloat : Text
{
    /// <summary>The number last shown.</summary>
    public float value;

    /// <summary>The running count, if any.</summary>
    protected TimedCall? countUpCall;

    readonly NumberText<float> number = new();
    float fromValue, toValue;
    Action<float>? onProgress;

    public bool IsCounting => countUpCall is { IsRunning: true };

    /// <summary>Stops a running count and shows <paramref name="value"/> at once.</summary>
    public void ChangeValue(string format, float value)
    {
        number.Use(format);
        this.SafeStopCoroutine(countUpCall);
        countUpCall = null;
        this.value = value;
        number.Show(this, value);
    }

    /// <summary>
    /// Counts from <see cref="value"/> to <paramref name="toValue"/> over <paramref name="duration"/>
    /// seconds. On an inactive object the target is shown at once and <see cref="value"/> is kept.
    /// </summary>
    public void CountUpAnimation(string format, float toValue, float duration)
    {
        number.Use(format);
        this.SafeStopCoroutine(countUpCall);
        countUpCall = null;
        if (!GameObject.ActiveInHierarchy)
        {
            number.Show(this, toValue);
            return;
        }
        fromValue = value;
        this.toValue = toValue;
        countUpCall = this.CallLerpSmooth(duration, onProgress ??= Progress);
    }

    void Progress(float p)
    {
        value = CountUpMath.Lerp(fromValue, toValue, p);
        number.Show(this, value);
    }
}
