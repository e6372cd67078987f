using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A timed call made once and started again whenever it is needed, for work that repeats all
/// through a round (a spawn wait, a climb, a count): starting it allocates nothing. It behaves
/// as the matching call of <see cref="ComponentExtensions"/> — the same first step inside
/// <see cref="Start"/>, the same frames, the same clock — except that it is one object: starting it
/// again ends the run before, and it may be started again from inside its own actions.
/// </summary>
public abstract class ReusableCall : Routine
{
    readonly Component owner;
    int startFrame = -1;
    int generation;

    private protected ReusableCall(Component owner) => this.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Still running and its owner still on an active object (an action may have changed that).</summary>
    private protected bool Live => IsRunning && owner.IsAlive && owner.GameObject.ActiveInHierarchy;

    /// <summary>Ends any run before and starts a new one; false (and nothing runs) while the owner is inactive.</summary>
    private protected bool Launch()
    {
        Stop();
        generation++;
        if (!EngineObject.Exists(owner) || !owner.GameObject.ActiveInHierarchy) return false;
        startFrame = Time.FrameCount;
        if (!Runtime.Current.StartRoutine(this, owner, RoutinePhase.Frame)) return false;
        Reset();
        bool done;
        int started = generation;
        try
        {
            done = First();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
            done = true;
        }
        if (done && started == generation) Stop();
        return true;
    }

    /// <summary>Clears the run's counters before its first step.</summary>
    private protected abstract void Reset();

    /// <summary>The step inside <see cref="Launch"/>; true when the call is complete.</summary>
    private protected abstract bool First();

    /// <summary>One further step, once per rendered frame; true when the call is complete.</summary>
    private protected abstract bool Next();

    protected sealed override bool Advance()
    {
        // Started earlier in this frame: its first frame is the next one, as for every timed call.
        if (Time.FrameCount == startFrame) return false;
        int run = generation;
        bool done = Next();
        // An action that started the call again keeps the new run going.
        return done && run == generation;
    }
}

/// <summary>Runs its action once the scaled wait has elapsed; never inside <see cref="Start"/> (as <c>CallWaitForSeconds</c>).</summary>
public sealed class ReusableWait : ReusableCall
{
    readonly Action act;
    float seconds;
    double elapsed;

    public ReusableWait(Component owner, Action act) : base(owner) => this.act = act ?? throw new ArgumentNullException(nameof(act));

    /// <summary>Waits <paramref name="seconds"/> of scaled time from now, ending a wait already running.</summary>
    public bool Start(float seconds)
    {
        this.seconds = seconds;
        return Launch();
    }

    private protected override void Reset() => elapsed = 0;

    private protected override bool First() => false;

    private protected override bool Next()
    {
        elapsed += Time.DeltaTime;
        if (elapsed < seconds) return false;
        act();
        return true;
    }
}

/// <summary>
/// Progress from exactly 0 (inside <see cref="Start"/>) to exactly 1 over a duration of scaled
/// (or smoothed scaled) frame time, then the callback (as <c>CallLerp</c> and <c>CallLerpSmooth</c>).
/// </summary>
public sealed class ReusableLerp : ReusableCall
{
    readonly Action<float> act;
    readonly Action callback;
    readonly bool smooth;
    float duration;
    double progress;

    public ReusableLerp(Component owner, Action<float> act, Action? callback = null, bool smooth = false) : base(owner)
    {
        this.act = act ?? throw new ArgumentNullException(nameof(act));
        this.callback = callback ?? ActionExtensions.EmptyAction;
        this.smooth = smooth;
    }

    /// <summary>Starts over from 0, ending a run already going.</summary>
    public bool Start(float duration)
    {
        this.duration = duration;
        return Launch();
    }

    private protected override void Reset() => progress = 0;

    private protected override bool First()
    {
        act(0f);
        return false;
    }

    private protected override bool Next()
    {
        if (!Progress.Step(ref progress, duration, smooth ? Time.SmoothDeltaTime : Time.DeltaTime, act)) return false;
        if (Live) callback();
        return true;
    }
}

/// <summary>Runs its action on the next frame (as <c>CallWaitForOneFrame</c>).</summary>
public sealed class ReusableNextFrame : ReusableCall
{
    readonly Action act;

    public ReusableNextFrame(Component owner, Action act) : base(owner) => this.act = act ?? throw new ArgumentNullException(nameof(act));

    /// <summary>Runs the action on the next frame; a call already waiting is replaced.</summary>
    public bool Start() => Launch();

    private protected override void Reset() { }

    private protected override bool First() => false;

    private protected override bool Next()
    {
        act();
        return true;
    }
}
