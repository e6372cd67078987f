using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>What the sound hooks share: the manager if there is one, and their own dice.</summary>
internal static class SoundHook
{
    // Their own: a click sound must not move the game's seeded random numbers.
    static readonly System.Random dice = new();

    public static SoundManager? Manager => SoundManager.ExistsInstance ? SoundManager.Instance : null;

    /// <summary>A random name of the list; null for an empty list.</summary>
    public static string? Pick(string[]? names) =>
        names is { Length: > 0 } ? names[dice.Next(names.Length)] : null;

    public static void PlaySE(string? name, int maxCount = 0, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        Manager?.PlaySE(name, maxCount, volume);
    }

    public static void PlayVoice(string? name, int maxCount = 0, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        Manager?.PlayVoice(name, maxCount, volume);
    }

    /// <summary>A vibration under the player's switch; None does nothing.</summary>
    public static void Vibrate(VibrationType type)
    {
        if (type != VibrationType.None && VibrationManager.ExistsInstance) VibrationManager.Instance!.PlayVibration(type);
    }
}
