namespace Tofu.Platform;

/// <summary>
/// Texts of the stand-in's prompts by key. English is built in; the game can hand the prompts its
/// own words (from its string tables) through <see cref="lookup"/>.
/// </summary>
public static class StandInTexts
{
    public const string StoreTitle = "Store.Title";
    public const string StoreNote = "Store.Note";
    public const string StoreBuy = "Store.Buy";
    public const string StoreCancel = "Store.Cancel";
    public const string StoreFail = "Store.Fail";
    public const string ReviewTitle = "Review.Title";
    public const string ReviewMessage = "Review.Message";
    public const string ReviewSubmit = "Review.Submit";
    public const string ReviewNotNow = "Review.NotNow";
    public const string AdLabel = "Ad.Label";
    /// <summary>{0} = whole seconds until the reward.</summary>
    public const string AdRewardIn = "Ad.RewardIn";
    /// <summary>{0} = whole seconds until the close control.</summary>
    public const string AdCloseIn = "Ad.CloseIn";
    public const string AdRewardEarned = "Ad.RewardEarned";
    public const string AdForfeit = "Ad.Forfeit";
    public const string AdGameName = "Ad.GameName";
    public const string AdTagline = "Ad.Tagline";
    public const string AdPlay = "Ad.Play";

    /// <summary>The game's word for a key; null or empty falls back to English.</summary>
    public static Func<string, string?>? lookup;

    static readonly Dictionary<string, string> english = new(StringComparer.Ordinal)
    {
        [StoreTitle] = "Confirm your purchase",
        [StoreNote] = "Test store on this computer: nothing is charged.",
        [StoreBuy] = "Buy",
        [StoreCancel] = "Cancel",
        [StoreFail] = "Fail",
        [ReviewTitle] = "Enjoying the game?",
        [ReviewMessage] = "Tap a star to rate it.",
        [ReviewSubmit] = "Submit",
        [ReviewNotNow] = "Not now",
        [AdLabel] = "Advertisement",
        [AdRewardIn] = "Reward in {0} s",
        [AdCloseIn] = "You can close this in {0}",
        [AdRewardEarned] = "Reward earned!",
        [AdForfeit] = "Closing now forfeits the reward",
        [AdGameName] = "Mochi Hop!",
        [AdTagline] = "Hop from cloud to cloud. How high can you go?",
        [AdPlay] = "Play free",
    };

    public static string Get(string key)
    {
        var custom = lookup?.Invoke(key);
        if (!string.IsNullOrEmpty(custom)) return custom;
        return english.TryGetValue(key, out var w) ? w : key;
    }
}
