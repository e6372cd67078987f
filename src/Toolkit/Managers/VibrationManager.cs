using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Haptic feedback under the player's setting: every form does nothing while vibration is off.
/// The setting is the key "Vibration" of Settings_Data (on until the player turns it off).
/// </summary>
public sealed class VibrationManager : SingletonBehaviour<VibrationManager>
{
    /// <summary>The settings key of the switch.</summary>
    public const string VibrationTag = "Vibration";

    // ---- run time ----
    public bool IsEnable = true;

    protected override void Awake()
    {
        base.Awake();
        IsEnable = LoadEnable();
    }

    /// <summary>The stored switch; a value that cannot be read is one warning and counts as on.</summary>
    public static bool LoadEnable()
    {
        try
        {
            return KorvuStorageManager.LoadOrDefault(KorvuStorageFilename.Settings_Data, VibrationTag, true);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"VibrationManager: the setting {VibrationTag} cannot be read ({ex.GetType().Name}); vibration stays on.");
            return true;
        }
    }

    /// <summary>Follows the switch at once and stores it; a failed write is one warning, the switch holds for this run.</summary>
    public void SaveEnable(bool enable)
    {
        IsEnable = enable;
        try
        {
            KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, VibrationTag, enable);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"VibrationManager: the setting {VibrationTag} could not be saved ({ex.GetType().Name}: {ex.Message}).");
        }
    }

    public void PlayVibration(VibrationType vibrationType)
    {
        if (IsEnable) NativeUtils.PlayVibration(vibrationType);
    }

    public void PlayVibrationOnce() => PlayVibration(VibrationType.Once);
    public void PlayVibrationOnceStrong() => PlayVibration(VibrationType.OnceStrong);
    public void PlayVibrationOnceWeak() => PlayVibration(VibrationType.OnceWeak);
    public void PlayVibrationDoubleStrong() => PlayVibration(VibrationType.DoubleStrong);
    public void PlayVibrationDoubleWeak() => PlayVibration(VibrationType.DoubleWeak);
    public void PlayVibrationTriple() => PlayVibration(VibrationType.Triple);
}
