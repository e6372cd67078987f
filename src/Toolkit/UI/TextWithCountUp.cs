using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A text that counts between two numbers the caller gives; it keeps no number of its own.
/// A new count replaces a running one.
/// </summary>
public class TextWithCountUp : Text
{
    /// <summary>The running count, if any.</summary>
    protected TimedCall? countUpCall;

    NumberText<int>? intNumber;
    NumberText<float>? floatNumber;
    int intFrom, intTo;
    float floatFrom, floatTo;
    Action<float>? onIntProgress, onFloatProgress;
    Action? onIntEnd, onFloatEnd;

    public bool IsCounting => countUpCall is { IsRunning: true };

    /// <summary>Counts whole numbers from <paramref name="oldCount"/> to <paramref name="count"/> over <paramref name="duration"/> seconds.</summary>
    public void CountUpAnimation(string format, int oldCount, int count, float duration)
    {
        var number = intNumber ??= new NumberText<int>();
        number.Use(format);
        Stop();
        if (!GameObject.ActiveInHierarchy)
        {
            number.Show(this, count);
            return;
        }
        intFrom = oldCount;
        intTo = count;
        countUpCall = this.CallLerpSmooth(duration, onIntProgress ??= IntProgress, onIntEnd ??= IntEnd);
    }

    /// <summary>Counts from <paramref name="oldCount"/> to <paramref name="count"/> over <paramref name="duration"/> seconds.</summary>
    public void CountUpAnimation(string format, float oldCount, float count, float duration)
    {
        var number = floatNumber ??= new NumberText<float>();
        number.Use(format);
        Stop();
        if (!GameObject.ActiveInHierarchy)
        {
            number.Show(this, count);
            return;
        }
        floatFrom = oldCount;
        floatTo = count;
        countUpCall = this.CallLerpSmooth(duration, onFloatProgress ??= FloatProgress, onFloatEnd ??= FloatEnd);
    }

    void Stop()
    {
        this.SafeStopCoroutine(countUpCall);
        countUpCall = null;
    }

    void IntProgress(float p) => intNumber!.Show(this, CountUpMath.Lerp(intFrom, intTo, p));

    void IntEnd()
    {
        countUpCall = null;
        intNumber!.Show(this, intTo);
    }

    void FloatProgress(float p) => floatNumber!.Show(this, CountUpMath.Lerp(floatFrom, floatTo, p));

    void FloatEnd()
    {
        countUpCall = null;
        floatNumber!.Show(this, floatTo);
    }
}
