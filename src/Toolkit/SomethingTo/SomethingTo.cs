using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>How a tween's progress maps onto its property.</summary>
public enum EasingType
{
    Linear = 0,
    /// <summary>Ease in and out: 3p² − 2p³, flat at both ends.</summary>
    Smooth = 1,
}

/// <summary>
/// Base of the tweens: owns the progress and the per-frame step; a subclass only applies a
/// progress value to its property. A new tween replaces a running one without calling the old
/// callback. The tween advances in its object's update, so it waits while the object is inactive.
/// Starting, running and finishing a tween allocate nothing (the apply actions are made once).
/// </summary>
public abstract class SomethingTo : Behaviour
{
    // ---- set in the scene ----
    /// <summary>
    /// Advance on real frame time instead of the game clock, for tweens of dialogs that stay
    /// open while the clock is stopped. Off by default: tweens follow the game clock.
    /// </summary>
    public bool ignoreTimeScale;

    // ---- run time ----
    /// <summary>Progress of the current tween; 1 when idle or finished.</summary>
    public float lerp = 1f;
    /// <summary>Progress per second (1 ÷ interval).</summary>
    public float speed = 1f;
    /// <summary>Applies a progress value to the property.</summary>
    public Action<float> update = ActionExtensions.EmptyActionFloat;
    /// <summary>Runs when the tween ends (not when it is stopped or replaced).</summary>
    public Action callback = ActionExtensions.EmptyAction;

    Action<float> eased = ActionExtensions.EmptyActionFloat;
    Action<float>? smoothUpdate;
    int startFrame = -1;

    /// <summary>Running: started and neither finished nor stopped.</summary>
    public bool IsMoving => lerp < 1f;

    /// <summary>
    /// Starts a tween that feeds <paramref name="update"/> with progress from 0 to 1 over
    /// <paramref name="interval"/> seconds. Nothing is applied now; the first change shows at the
    /// next frame's step. An interval of 0 or less (or not a number) ends at the next step that
    /// has time to spend.
    /// </summary>
    protected void Begin(Action<float> update, float interval, Action callback, EasingType easingType)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (easingType == EasingType.Smooth)
        {
            eased = update;
            this.update = smoothUpdate ??= SmoothUpdate;
        }
        else
        {
            this.update = update;
        }
        this.callback = callback ?? ActionExtensions.EmptyAction;
        // A zero, negative or missing interval would never reach the end (0 × ∞ is not a number).
        speed = interval > 0f ? 1f / interval : float.PositiveInfinity;
        lerp = 0f;
        startFrame = Time.FrameCount;
    }

    /// <summary>Ends the tween where it stands; the callback does not run.</summary>
    public void Stop() => lerp = 1f;

    protected override void Update()
    {
        if (!(lerp < 1f)) return;
        // Started during this frame: the first step is the next frame's.
        if (Time.FrameCount == startFrame) return;
        float delta = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // With the clock stopped nothing moves, even for an instant tween.
        if (!(delta > 0f)) return;
        lerp += delta * speed;
        if (lerp < 1f)
        {
            update(lerp);
            return;
        }
        lerp = 1f;
        update(1f);
        callback();
    }

    // The engine's in-out curve is this one: 3p² − 2p³, clamped to 0..1.
    void SmoothUpdate(float p) => eased(Easing.Evaluate(Ease.InOut, p));
}
