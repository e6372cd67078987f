using System.Text.Json;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Lowers the drawing resolution on a device too slow for the game and remembers it in the
/// settings ("SavedRate"). A measuring instance times a stretch of frames once the screen has
/// settled; when it goes (the next scene change) a slow device draws at 0.8 of its size from then
/// on, never below half the size the game started with. A load-only instance just applies the
/// stored reduction once per run. On the desktop the window keeps its size and the game draws
/// at the lowered resolution inside it.
/// </summary>
public sealed class ResolutionAdjustment : Behaviour
{
    public const string SavedRateTag = Const.SavedRateTag;
    public const string DefaultScreenHalfHeightTag = "DefaultScreenHalfHeight";
    public const string DefaultScreenHalfWidthTag = "DefaultScreenHalfWidth";

    /// <summary>Each slow run draws at this share of the last size.</summary>
    public const float DownRate = 0.8f;
    /// <summary>A median frame rate below this is a slow device.</summary>
    public const float SlowFramesPerSecond = 50f;

    public const float MinOffsetTime = 1f, MaxOffsetTime = 10f;
    public const int MinMeasurementFrameCount = 30, MaxMeasurementFrameCount = 120;

    /// <summary>The stored rate has been applied in this run.</summary>
    public static bool isLoadedRate;

    // ---- set in the scene ----
    /// <summary>Only apply the stored rate (when destroyed); never measure.</summary>
    public bool isLoadOnly;
    /// <summary>Seconds to wait before measuring, so loading does not count.</summary>
    public float offsetTime = 2f;
    /// <summary>Frames whose median frame time decides.</summary>
    public int measurementFrameCount = 90;

    // ---- run time ----
    public bool downResolution;
    float[]? frameTimes;
    int measured = -1;

    protected override void Start()
    {
        if (!LocalCacheManager.Exists(DefaultScreenHalfHeightTag))
        {
            LocalCacheManager.Save(DefaultScreenHalfHeightTag, Screen.Height / 2);
            LocalCacheManager.Save(DefaultScreenHalfWidthTag, Screen.Width / 2);
        }
        if (isLoadOnly) return;
        ApplySavedRateOnce();
        if (HalfHeight < Screen.Height)
        {
            // The desktop has no start-up splash of the engine's own to wait for.
            float wait = Math.Clamp(offsetTime, MinOffsetTime, MaxOffsetTime);
            // Made now: the measuring may begin in the middle of a round, which allocates nothing.
            frameTimes = new float[Math.Clamp(measurementFrameCount, MinMeasurementFrameCount, MaxMeasurementFrameCount)];
            this.CallWaitForRealTimeSeconds(wait, BeginMeasuring);
        }
    }

    void BeginMeasuring() => measured = 0;

    protected override void Update()
    {
        if (frameTimes is null || measured < 0 || measured >= frameTimes.Length) return;
        frameTimes[measured++] = Time.UnscaledDeltaTime;
        if (measured < frameTimes.Length) return;
        downResolution = IsSlow(frameTimes);
    }

    /// <summary>Whether the median of the frame times (taken as they come) is slower than <see cref="SlowFramesPerSecond"/>; sorts the array.</summary>
    public static bool IsSlow(float[] frameTimes)
    {
        if (frameTimes.Length == 0) return false;
        // A plain insertion sort of a hundred numbers, once: the library sort builds its helper
        // object on first use, and the measurement ends inside a running round.
        for (int i = 1; i < frameTimes.Length; i++)
        {
            float v = frameTimes[i];
            int j = i - 1;
            for (; j >= 0 && frameTimes[j] > v; j--) frameTimes[j + 1] = frameTimes[j];
            frameTimes[j + 1] = v;
        }
        float median = frameTimes[frameTimes.Length / 2];
        return median > 0f && 1f / median < SlowFramesPerSecond;
    }

    protected override void OnDestroy()
    {
        if (isLoadOnly)
        {
            ApplySavedRateOnce();
            return;
        }
        // Closing the game is no change of scene: a run that ends on its first screen changes nothing.
        if (!downResolution || Application.IsQuitting) return;
        ChangeResolution(DownRate);
        SaveRate(StoredRate() * DownRate);
    }

    static int HalfHeight => LocalCacheManager.Load(DefaultScreenHalfHeightTag, 0);

    static int HalfWidth => LocalCacheManager.Load(DefaultScreenHalfWidthTag, 0);

    static void ApplySavedRateOnce()
    {
        if (isLoadedRate) return;
        isLoadedRate = true;
        if (StoredRateOrNull() is { } rate) ChangeResolution(rate);
    }

    /// <summary>Draws at <paramref name="rate"/> of the current size, never below half the starting size.</summary>
    public static void ChangeResolution(float rate)
    {
        int width = Math.Max(HalfWidth, (int)(Screen.Width * rate));
        int height = Math.Max(HalfHeight, (int)(Screen.Height * rate));
        Screen.SetResolution(width, height, false);
    }

    /// <summary>The stored rate, 1 when there is none or it cannot be used.</summary>
    public static float StoredRate() => StoredRateOrNull() ?? 1f;

    static float? StoredRateOrNull()
    {
        try
        {
            if (!KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, SavedRateTag)) return null;
            float rate = KorvuStorageManager.Load<float>(KorvuStorageFilename.Settings_Data, SavedRateTag);
            if (float.IsFinite(rate) && rate > 0f && rate <= 1f) return rate;
            Debug.LogWarning($"ResolutionAdjustment: the stored {SavedRateTag} {rate} is not a share of the screen; the full resolution is used.");
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ResolutionAdjustment: the stored {SavedRateTag} cannot be read ({ex.GetType().Name}); the full resolution is used.");
        }
        return null;
    }

    static void SaveRate(float rate)
    {
        try
        {
            KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, SavedRateTag, rate);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DataSaveWarning: the setting {SavedRateTag} could not be saved ({ex.GetType().Name}: {ex.Message}); the lower resolution holds for this run.");
        }
    }
}
