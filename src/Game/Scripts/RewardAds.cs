namespace Tofu.Game;

/// <summary>
/// Where the round asks for rewarded videos until the advertising manager arrives: with nothing
/// behind it no video is ever ready and every request fails at once.
/// </summary>
public static class RewardAds
{
    public const int Continue = 3;
    public const int AdItem = 10;

    /// <summary>Answers whether a video is ready; tests set it.</summary>
    public static Func<bool>? isLoaded;
    /// <summary>Plays a video for a purpose and reports whether it was watched to the end; tests set it.</summary>
    public static Action<int, Action<bool>>? show;

    public static bool IsLoadedRewardVideo() => isLoaded?.Invoke() ?? false;

    public static void ShowRewardVideo(int type, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (show is { } s) s(type, callback);
        else callback(false);
    }
}
