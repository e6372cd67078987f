using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Handle of one timed call started through <see cref="ComponentExtensions"/>. Keep it to stop
/// the call with <see cref="ComponentExtensions.SafeStopCoroutine"/> (or <see cref="Routine.Stop"/>).
/// A handle is never reused for another call, so stopping an old handle is always harmless.
/// </summary>
public abstract class TimedCall : Routine
{
    int startFrame = -1;

    private protected TimedCall() { }

    /// <summary>Physics-step calls are advanced after each step, the others once per frame.</summary>
    private protected virtual RoutinePhase Phase => RoutinePhase.Frame;

    /// <summary>The step that runs inside the starting call; answers true when the call is complete.</summary>
    private protected abstract bool First();

    /// <summary>One further step; answers true when the call is complete.</summary>
    private protected abstract bool Next();

    /// <summary>Still running and its owner still on an active object (an action may have changed that).</summary>
    private protected bool Live
    {
        get
        {
            var owner = Owner;
            return IsRunning && owner is not null && owner.IsAlive && owner.GameObject.ActiveInHierarchy;
        }
    }

    protected sealed override bool Advance()
    {
        // A call started earlier in this frame (Start, Update, the start-of-frame queue) waits for
        // the next frame, so "next frame" always means a later rendered frame.
        if (Phase == RoutinePhase.Frame && Time.FrameCount == startFrame) return false;
        return Next();
    }

    /// <summary>Registers the call with the engine and runs its first step; null when the owner is inactive.</summary>
    internal static TimedCall? Start(TimedCall call, Component owner)
    {
        if (!EngineObject.Exists(owner) || !owner.GameObject.ActiveInHierarchy) return null;
        call.startFrame = Time.FrameCount;
        if (!Runtime.Current.StartRoutine(call, owner, call.Phase)) return null;
        bool done;
        try
        {
            done = call.First();
        }
        catch (Exception ex)
        {
            // As in later steps: the failure is logged and ends this call only.
            Debug.LogException(ex);
            done = true;
        }
        if (done) call.Stop();
        return call;
    }
}

/// <summary>Which clock a progress or wait call reads each step.</summary>
internal enum StepClock
{
    /// <summary>Scaled frame time.</summary>
    Frame,
    /// <summary>Smoothed scaled frame time.</summary>
    SmoothFrame,
    /// <summary>Scaled physics step time.</summary>
    Step,
    /// <summary>Physics step time without the time scale.</summary>
    UnscaledStep,
}

internal static class StepClocks
{
    public static float Read(StepClock clock) => clock switch
    {
        StepClock.SmoothFrame => Time.SmoothDeltaTime,
        StepClock.Step => Time.DeltaTime,
        StepClock.UnscaledStep => Time.FixedUnscaledDeltaTime,
        _ => Time.DeltaTime,
    };

    public static bool IsPhysics(StepClock clock) => clock is StepClock.Step or StepClock.UnscaledStep;
}

/// <summary>Runs an action after a number of frames or physics steps (at once for a count of 0 or less).</summary>
internal sealed class CountCall : TimedCall
{
    readonly int frameCount;
    readonly Action act;
    readonly bool physics;
    int counter;

    public CountCall(int frameCount, Action act, bool physics)
    {
        this.frameCount = frameCount;
        this.act = act;
        this.physics = physics;
    }

    private protected override RoutinePhase Phase => physics ? RoutinePhase.Physics : RoutinePhase.Frame;

    private protected override bool First()
    {
        if (counter < frameCount) return false;
        act();
        return true;
    }

    private protected override bool Next()
    {
        counter++;
        if (counter < frameCount) return false;
        act();
        return true;
    }
}

/// <summary>Runs an action once the scaled wait has elapsed; never inside the starting call.</summary>
internal sealed class DelayCall : TimedCall
{
    readonly float seconds;
    readonly Action act;
    double elapsed;

    public DelayCall(float seconds, Action act)
    {
        this.seconds = seconds;
        this.act = act;
    }

    private protected override bool First() => false;

    private protected override bool Next()
    {
        elapsed += Time.DeltaTime;
        if (elapsed < seconds) return false;
        act();
        return true;
    }
}

/// <summary>Passes the accumulated scaled time each frame, then the callback once it reaches the wait.</summary>
internal sealed class ElapsedCall : TimedCall
{
    readonly float seconds;
    readonly Action<float> act;
    readonly Action callback;
    double elapsed;

    public ElapsedCall(float seconds, Action<float> act, Action callback)
    {
        this.seconds = seconds;
        this.act = act;
        this.callback = callback;
    }

    private protected override bool First()
    {
        act(0f);
        return false;
    }

    private protected override bool Next()
    {
        elapsed += Time.DeltaTime;
        act((float)elapsed);
        if (elapsed < seconds) return false;
        if (Live) callback();
        return true;
    }
}

/// <summary>A wait on the real-time clock; the last value passed is the wait itself.</summary>
internal sealed class RealtimeWaitCall : TimedCall
{
    readonly float seconds;
    readonly Action<float> act;
    readonly Action callback;
    double start;

    public RealtimeWaitCall(float seconds, Action<float> act, Action callback)
    {
        this.seconds = seconds;
        this.act = act;
        this.callback = callback;
    }

    private protected override bool First()
    {
        start = Time.RealtimeSinceStartupAsDouble;
        act(0f);
        return false;
    }

    private protected override bool Next()
    {
        double elapsed = Time.RealtimeSinceStartupAsDouble - start;
        if (elapsed < seconds)
        {
            act((float)elapsed);
            return false;
        }
        act(seconds);
        if (Live) callback();
        return true;
    }
}

/// <summary>Drives a progress value from exactly 0 to exactly 1 by accumulating step time.</summary>
internal sealed class LerpCall : TimedCall
{
    readonly float duration;
    readonly Action<float> act;
    readonly Action callback;
    readonly StepClock clock;
    double progress;

    public LerpCall(float duration, Action<float> act, Action callback, StepClock clock)
    {
        this.duration = duration;
        this.act = act;
        this.callback = callback;
        this.clock = clock;
    }

    private protected override RoutinePhase Phase => StepClocks.IsPhysics(clock) ? RoutinePhase.Physics : RoutinePhase.Frame;

    private protected override bool First()
    {
        act(0f);
        return false;
    }

    private protected override bool Next()
    {
        if (!Progress.Step(ref progress, duration, StepClocks.Read(clock), act)) return false;
        if (Live) callback();
        return true;
    }
}

/// <summary>One step of a progress call, shared by the one-off and the reusable forms.</summary>
internal static class Progress
{
    /// <summary>Adds the step's time and passes the progress on; true when it has reached 1 (passed last, exactly).</summary>
    public static bool Step(ref double progress, float duration, float delta, Action<float> act)
    {
        // A zero, negative or NaN duration finishes at the next step instead of dividing by it
        // (0 ÷ 0 at time scale 0 would never finish).
        if (duration > 0f) progress += delta / (double)duration;
        else progress = 1.0;
        float value = (float)progress;
        // A sum just under 1 can round to 1f; that counts as the end, so 1 is only ever passed last.
        if (value < 1f)
        {
            act(value);
            return false;
        }
        act(1f);
        return true;
    }
}

/// <summary>Progress from 0 to 1 recomputed from the real-time clock each frame.</summary>
internal sealed class RealtimeLerpCall : TimedCall
{
    readonly float duration;
    readonly Action<float> act;
    readonly Action callback;
    double start;

    public RealtimeLerpCall(float duration, Action<float> act, Action callback)
    {
        this.duration = duration;
        this.act = act;
        this.callback = callback;
    }

    private protected override bool First()
    {
        start = Time.RealtimeSinceStartupAsDouble;
        act(0f);
        return false;
    }

    private protected override bool Next()
    {
        double elapsed = Time.RealtimeSinceStartupAsDouble - start;
        float value = duration > 0f ? (float)(elapsed / duration) : 1f;
        if (value < 1f)
        {
            act(value);
            return false;
        }
        act(1f);
        if (Live) callback();
        return true;
    }
}

/// <summary>Ticks at an interval of scaled time, every due tick of a frame in one loop.</summary>
internal sealed class TimerCall : TimedCall
{
    readonly float seconds;
    readonly float interval;
    readonly Action<int> action;
    readonly Action callback;
    double elapsed;
    double tickTimer;
    int counter = 1;

    public TimerCall(float seconds, float firstTime, float interval, Action<int> action, Action callback)
    {
        this.seconds = seconds;
        this.interval = interval;
        this.action = action;
        this.callback = callback;
        tickTimer = firstTime;
    }

    private protected override bool First() => false;

    private protected override bool Next()
    {
        float dt = Time.DeltaTime;
        elapsed += dt;
        tickTimer += dt;
        while (tickTimer >= interval)
        {
            tickTimer -= interval;
            counter++;
            action(counter);
            // The action may have stopped this call or deactivated its owner: no further ticks.
            if (!Live) return true;
        }
        if (elapsed < seconds) return false;
        callback();
        return true;
    }
}

/// <summary>Ticks on the real-time clock, at most once per frame, with the latest tick value.</summary>
internal sealed class RealtimeTimerCall : TimedCall
{
    readonly float seconds;
    readonly float interval;
    readonly Action<int> action;
    readonly Action callback;
    double start;
    long lastIndex;

    public RealtimeTimerCall(float seconds, float interval, Action<int> action, Action callback)
    {
        this.seconds = seconds;
        this.interval = interval;
        this.action = action;
        this.callback = callback;
    }

    private protected override bool First()
    {
        start = Time.RealtimeSinceStartupAsDouble;
        action(1);
        return false;
    }

    private protected override bool Next()
    {
        double elapsed = Time.RealtimeSinceStartupAsDouble - start;
        long index = (long)Math.Min(elapsed / interval, int.MaxValue - 1);
        if (index != lastIndex)
        {
            lastIndex = index;
            action((int)index + 1);
            if (!Live) return true;
        }
        if (elapsed < seconds) return false;
        callback();
        return true;
    }
}
