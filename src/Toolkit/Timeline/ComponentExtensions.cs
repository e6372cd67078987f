using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Timed calls owned by a component. Each starts at once (its first step runs before the call
/// returns), is advanced by the frame loop once per rendered frame or after each physics step,
/// and ends by itself, through <see cref="SafeStopCoroutine"/>, or when the owner's object is
/// deactivated or destroyed (it does not resume when the object comes back). Disabling only the
/// owner component does not stop it. A call on an inactive owner starts nothing and returns null.
/// A failure inside an action is logged and ends only that call.
/// </summary>
public static class ComponentExtensions
{
    /// <summary>Runs <paramref name="act"/> on the next frame.</summary>
    public static TimedCall? CallWaitForOneFrame(this Component owner, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new CountCall(1, act, physics: false), owner);
    }

    /// <summary>Runs <paramref name="act"/> <paramref name="frameCount"/> frames later; inside the call for 0 or less.</summary>
    public static TimedCall? CallWaitForFrame(this Component owner, int frameCount, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new CountCall(frameCount, act, physics: false), owner);
    }

    /// <summary>Runs <paramref name="act"/> after the next physics step.</summary>
    public static TimedCall? CallWaitForOneFixedUpdate(this Component owner, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new CountCall(1, act, physics: true), owner);
    }

    /// <summary>Runs <paramref name="act"/> after <paramref name="frameCount"/> physics steps; inside the call for 0 or less.</summary>
    public static TimedCall? CallWaitForFixedUpdate(this Component owner, int frameCount, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new CountCall(frameCount, act, physics: true), owner);
    }

    /// <summary>Runs <paramref name="act"/> once <paramref name="seconds"/> of scaled time have passed; never inside the call.</summary>
    public static TimedCall? CallWaitForSeconds(this Component owner, float seconds, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new DelayCall(seconds, act), owner);
    }

    /// <summary>
    /// Passes 0 inside the call, then the accumulated scaled time each frame (the last value may
    /// exceed <paramref name="seconds"/>), then runs <paramref name="callback"/>.
    /// </summary>
    public static TimedCall? CallWaitForSeconds(this Component owner, float seconds, Action<float> act, Action callback)
    {
        ArgumentNullException.ThrowIfNull(act);
        ArgumentNullException.ThrowIfNull(callback);
        return TimedCall.Start(new ElapsedCall(seconds, act, callback), owner);
    }

    /// <summary>Runs <paramref name="callback"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public static TimedCall? CallWaitForRealTimeSeconds(this Component owner, float seconds, Action callback)
        => owner.CallWaitForRealTimeSeconds(seconds, ActionExtensions.EmptyActionFloat, callback);

    /// <summary>
    /// Passes 0 inside the call, then the real time elapsed each frame, exactly
    /// <paramref name="seconds"/> last, then runs <paramref name="callback"/>.
    /// </summary>
    public static TimedCall? CallWaitForRealTimeSeconds(this Component owner, float seconds, Action<float> act, Action callback)
    {
        ArgumentNullException.ThrowIfNull(act);
        ArgumentNullException.ThrowIfNull(callback);
        return TimedCall.Start(new RealtimeWaitCall(seconds, act, callback), owner);
    }

    /// <summary>Progress from exactly 0 (inside the call) to exactly 1 over <paramref name="duration"/> of scaled time; then the callback.</summary>
    public static TimedCall? CallLerp(this Component owner, float duration, Action<float> act, Action? callback = null)
        => StartLerp(owner, duration, act, callback, StepClock.Frame);

    /// <summary>As <see cref="CallLerp"/>, on the smoothed scaled frame time.</summary>
    public static TimedCall? CallLerpSmooth(this Component owner, float duration, Action<float> act, Action? callback = null)
        => StartLerp(owner, duration, act, callback, StepClock.SmoothFrame);

    /// <summary>As <see cref="CallLerp"/>, advanced after each physics step on the scaled step time.</summary>
    public static TimedCall? CallFixedLerp(this Component owner, float duration, Action<float> act, Action? callback = null)
        => StartLerp(owner, duration, act, callback, StepClock.Step);

    /// <summary>As <see cref="CallFixedLerp"/>, on the step time without the time scale.</summary>
    public static TimedCall? CallFixedLerpRealTime(this Component owner, float duration, Action<float> act, Action? callback = null)
        => StartLerp(owner, duration, act, callback, StepClock.UnscaledStep);

    /// <summary>Progress from exactly 0 to exactly 1 over <paramref name="duration"/> of real time; runs while the game clock is stopped.</summary>
    public static TimedCall? CallLerpRealtime(this Component owner, float duration, Action<float> act, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new RealtimeLerpCall(duration, act, callback ?? ActionExtensions.EmptyAction), owner);
    }

    /// <summary>
    /// Ticks every <paramref name="interval"/> of scaled time for <paramref name="seconds"/>, passing
    /// 2 at the first tick, 3 at the next and so on. Pass <see cref="float.MaxValue"/> as seconds for a
    /// ticker that runs until stopped.
    /// </summary>
    public static TimedCall? CallTimer(this Component owner, float seconds, float interval, Action<int> action)
        => StartTimer(owner, seconds, 0f, interval, action, ActionExtensions.EmptyAction);

    public static TimedCall? CallTimer(this Component owner, float seconds, float interval, Action<int> action, Action callback)
        => StartTimer(owner, seconds, 0f, interval, action, callback);

    /// <summary>As the other forms, with the tick clock starting at <paramref name="firstTime"/> (equal to the interval: first tick on the next frame).</summary>
    public static TimedCall? CallTimer(this Component owner, float seconds, float firstTime, float interval, Action<int> action)
        => StartTimer(owner, seconds, firstTime, interval, action, ActionExtensions.EmptyAction);

    public static TimedCall? CallTimer(this Component owner, float seconds, float firstTime, float interval, Action<int> action, Action callback)
        => StartTimer(owner, seconds, firstTime, interval, action, callback);

    /// <summary>
    /// Passes 1 inside the call, then (at most once per frame) one more than the number of whole
    /// intervals of real time passed whenever that number changes; then the callback after <paramref name="seconds"/>.
    /// </summary>
    public static TimedCall? CallTimerRealtime(this Component owner, float seconds, float interval, Action<int> action, Action callback)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(callback);
        CheckInterval(interval);
        return TimedCall.Start(new RealtimeTimerCall(seconds, interval, action, callback), owner);
    }

    /// <summary>Stops the call if the handle is present: none of its pending actions run. Null or ended calls are left alone.</summary>
    public static void SafeStopCoroutine(this Component owner, TimedCall? handle)
    {
        handle?.Stop();
    }

    static TimedCall? StartLerp(Component owner, float duration, Action<float> act, Action? callback, StepClock clock)
    {
        ArgumentNullException.ThrowIfNull(act);
        return TimedCall.Start(new LerpCall(duration, act, callback ?? ActionExtensions.EmptyAction, clock), owner);
    }

    static TimedCall? StartTimer(Component owner, float seconds, float firstTime, float interval, Action<int> action, Action callback)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(callback);
        CheckInterval(interval);
        return TimedCall.Start(new TimerCall(seconds, firstTime, interval, action, callback), owner);
    }

    // An interval of 0 or less would tick forever within one frame (or divide by zero).
    static void CheckInterval(float interval)
    {
        if (!(interval > 0f))
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A timer's interval must be greater than 0.");
    }
}
