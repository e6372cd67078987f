using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Rewarded videos for the game's offers, through the advertising manager.</summary>
public static class RewardVideo
{
    /// <summary>Shows a rewarded video for <paramref name="type"/>; <paramref name="callback"/> hears whether it was watched. Without an advertising manager it was not.</summary>
    public static void Show(AdRewardType type, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (AdManager.ExistsInstance)
        {
            AdManager.Instance!.ShowRewardVideo(type, callback);
            return;
        }
        Debug.LogWarning($"RewardVideo: no advertising manager; the {type} video counts as not watched.");
        callback(false);
    }
}
