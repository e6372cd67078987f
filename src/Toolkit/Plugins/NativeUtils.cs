using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Toolkit;

/// <summary>Haptic feedback by strength; stored as its integer value.</summary>
public enum VibrationType
{
    None = 0,
    Once = 1,
    OnceStrong = 2,
    OnceWeak = 3,
    DoubleStrong = 4,
    DoubleWeak = 5,
    Triple = 6,
}

/// <summary>
/// The Android bridge for the phone's own services: the vibrator (by the device's API level),
/// the activity's screen size and orientation, and the native alert. Off Android nothing is called.
/// </summary>
public static class NativeUtils
{
    /// <summary>Marks the one-shot form: a pulse of the given length at the default amplitude.</summary>
    public const string vEffectOneShot = "EFFECT_DEFAULT_AMPLITUDE";
    public const string vEffectClick = "EFFECT_CLICK";
    public const string vEffectDClick = "EFFECT_DOUBLE_CLICK";
    public const string vEffectHClick = "EFFECT_HEAVY_CLICK";
    public const string vEffectTick = "EFFECT_TICK";

    /// <summary>First API level with predefined effects, and the first with VibrationEffect at all.</summary>
    public const int PredefinedEffectApiLevel = 29;
    public const int VibrationEffectApiLevel = 26;

    /// <summary>One vibration of the type; the player's vibration setting is not consulted here.</summary>
    public static void PlayVibration(VibrationType vibrationType)
    {
        switch (vibrationType)
        {
            case VibrationType.Once: Vibrate(vEffectClick, 20); break;
            case VibrationType.OnceStrong: Vibrate(vEffectHClick, 50); break;
            case VibrationType.OnceWeak: Vibrate(vEffectTick, 10); break;
            case VibrationType.DoubleStrong: Vibrate(vEffectDClick, 80); break;
            case VibrationType.DoubleWeak: Vibrate(vEffectOneShot, 100); break;
            case VibrationType.Triple: Vibrate(vEffectOneShot, 200); break;
        }
    }

    public static void PlayVibrationOnce() => PlayVibration(VibrationType.Once);
    public static void PlayVibrationOnceStrong() => PlayVibration(VibrationType.OnceStrong);
    public static void PlayVibrationOnceWeak() => PlayVibration(VibrationType.OnceWeak);
    public static void PlayVibrationDoubleStrong() => PlayVibration(VibrationType.DoubleStrong);
    public static void PlayVibrationDoubleWeak() => PlayVibration(VibrationType.DoubleWeak);
    public static void PlayVibrationTriple() => PlayVibration(VibrationType.Triple);

    static void Vibrate(string effectName, long milliseconds)
    {
        var activity = AndroidPlayer.CurrentActivity;
        if (activity is null) return;
        int apiLevel = activity.SdkInt;
        var vibrator = activity.GetVibrator();
        if (vibrator is null) return;
        if (apiLevel >= VibrationEffectApiLevel)
        {
            var effect = effectName != vEffectOneShot && apiLevel >= PredefinedEffectApiLevel
                ? VibrationEffect.CreatePredefined(effectName)
                : VibrationEffect.CreateOneShot(milliseconds, VibrationEffect.DEFAULT_AMPLITUDE);
            vibrator.Vibrate(effect);
        }
        else
        {
            vibrator.Vibrate(milliseconds);
        }
    }

    /// <summary>The activity's screen width in pixels (the engine's screen off Android).</summary>
    public static int getWidth() => AndroidPlayer.CurrentActivity is { } a ? (int)a.GetWidthPixels() : Screen.Width;

    /// <summary>The activity's screen height in pixels (the engine's screen off Android).</summary>
    public static int getHeight() => AndroidPlayer.CurrentActivity is { } a ? (int)a.GetHeightPixels() : Screen.Height;

    public static void forceOrientationLandscape() => AndroidPlayer.CurrentActivity?.ForceOrientationLandscape();

    public static void forceOrientationPortrait() => AndroidPlayer.CurrentActivity?.ForceOrientationPortrait();

    /// <summary>The native alert; it shows nothing on this platform.</summary>
    public static void ShowAlert(string title, string message)
    {
        _ = title;
        _ = message;
    }
}
