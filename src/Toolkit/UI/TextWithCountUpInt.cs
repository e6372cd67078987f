using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A text showing a whole number that counts to a new value over time on the smoothed game
/// clock. <see cref="value"/> is the number last shown; only the newest count runs.
/// </summary>
public class TextWithCountUpInt : Text
{
    /// <summary>The number last shown.</summary>
    public int value;

    /// <summary>The running count, if any.</summary>
    protected Routine? countUpCall;

    readonly NumberText<int> number = new();
    int fromValue, toValue;
    Action callback = ActionExtensions.EmptyAction;
    // One count made once and started again for each new count: counting allocates nothing.
    ReusableLerp? count;

    protected override void Awake()
    {
        base.Awake();
        count ??= new ReusableLerp(this, Progress, End, smooth: true);
    }

    public bool IsCounting => countUpCall is { IsRunning: true };

    /// <summary>Stops a running count and shows <paramref name="value"/> at once.</summary>
    public void ChangeValue(string format, int value)
    {
        number.Use(format);
        StopCount();
        this.value = value;
        number.Show(this, value);
    }

    public void CountUpAnimation(string format, int toValue, float duration) =>
        CountUpAnimation(format, toValue, duration, ActionExtensions.EmptyAction);

    /// <summary>
    /// Counts from <see cref="value"/> to <paramref name="toValue"/> over <paramref name="duration"/>
    /// seconds, then runs <paramref name="callback"/>. On an inactive object the target is shown and
    /// the callback run at once, and <see cref="value"/> keeps the old number.
    /// </summary>
    public void CountUpAnimation(string format, int toValue, float duration, Action? callback)
    {
        number.Use(format);
        callback ??= ActionExtensions.EmptyAction;
        StopCount();
        if (!GameObject.ActiveInHierarchy)
        {
            number.Show(this, toValue);
            callback();
            return;
        }
        fromValue = value;
        this.toValue = toValue;
        this.callback = callback;
        var call = count ??= new ReusableLerp(this, Progress, End, smooth: true);
        countUpCall = call.Start(duration) ? call : null;
    }

    void StopCount()
    {
        countUpCall?.Stop();
        countUpCall = null;
        callback = ActionExtensions.EmptyAction;
    }

    void Progress(float p)
    {
        value = CountUpMath.Lerp(fromValue, toValue, p);
        number.Show(this, value);
    }

    void End()
    {
        countUpCall = null;
        var done = callback;
        callback = ActionExtensions.EmptyAction;
        done();
    }
}
