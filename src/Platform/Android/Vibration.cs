namespace Tofu.Platform;

/// <summary>"android.os.VibrationEffect": a predefined haptic effect or a one-shot pulse.</summary>
public sealed class VibrationEffect
{
    public const int DEFAULT_AMPLITUDE = -1;
    public const string EFFECT_CLICK = "EFFECT_CLICK";
    public const string EFFECT_DOUBLE_CLICK = "EFFECT_DOUBLE_CLICK";
    public const string EFFECT_HEAVY_CLICK = "EFFECT_HEAVY_CLICK";
    public const string EFFECT_TICK = "EFFECT_TICK";

    VibrationEffect(string? predefined, long milliseconds, int amplitude)
    {
        Predefined = predefined;
        Milliseconds = milliseconds;
        Amplitude = amplitude;
    }

    /// <summary>The predefined effect's name; null for a one-shot pulse.</summary>
    public string? Predefined { get; }
    public long Milliseconds { get; }
    public int Amplitude { get; }

    /// <summary>createPredefined(VibrationEffect.&lt;name&gt;); a name the class does not have throws, as the Java field lookup does.</summary>
    public static VibrationEffect CreatePredefined(string effectName) => effectName switch
    {
        EFFECT_CLICK or EFFECT_DOUBLE_CLICK or EFFECT_HEAVY_CLICK or EFFECT_TICK => new VibrationEffect(effectName, 0, DEFAULT_AMPLITUDE),
        _ => throw new ArgumentException($"VibrationEffect has no effect named {effectName}.", nameof(effectName)),
    };

    public static VibrationEffect CreateOneShot(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), "A pulse lasts at least a millisecond.");
        return new VibrationEffect(null, milliseconds, amplitude);
    }

    public override string ToString() => Predefined ?? $"oneShot {Milliseconds} ms";
}

/// <summary>The vibrator system service.</summary>
public interface IVibrator
{
    /// <summary>vibrate(effect), API level 26 and later.</summary>
    void Vibrate(VibrationEffect effect);

    /// <summary>vibrate(milliseconds), the form before API level 26.</summary>
    void Vibrate(long milliseconds);
}

/// <summary>What the store's review service hands back for a flow it is ready to show.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}

/// <summary>
/// The store's in-app review service: first ask for a flow, then launch it. Each step answers
/// later, on the main thread, with null or the error's name.
/// </summary>
public interface IReviewManager
{
    void RequestReviewFlow(Action<ReviewInfo?, string?> onComplete);
    void LaunchReviewFlow(ReviewInfo info, Action<string?> onComplete);
}
