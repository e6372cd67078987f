using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Shows an advertisement once the title screen is up and the unit has one ready, for looking at
/// the advertisement without playing up to it: a rewarded one as a feature asks for it (for a
/// collectible, whose answer nothing uses), an interstitial as the end of a round shows it, without
/// waiting for its interval. The advertising manager pauses, counts and reloads as it always does.
/// </summary>
public sealed class ShowAdWhenTitleIsUp : Behaviour
{
    /// <summary>Longest wait for the unit to fill, in real seconds, before giving up with a warning.</summary>
    public const float GiveUpSeconds = 20f;

    // ---- set in the scene ----
    public AdFormat format;

    // ---- run time ----
    float waited;

    public static void Attach(AdFormat format)
    {
        var go = new GameObject(nameof(ShowAdWhenTitleIsUp));
        SceneManager.DontDestroyOnLoad(go);
        go.AddComponent<ShowAdWhenTitleIsUp>().format = format;
    }

    protected override void Update()
    {
        if (SceneManager.FindFirstObjectByType<GameManager>() is not { state: GameState.Waiting } title
            || title.canvas is not { } canvas || !canvas.GameObject.ActiveSelf || !AdManager.ExistsInstance) return;
        var ads = AdManager.Instance!;
        bool ready = format == AdFormat.Rewarded ? ads.IsLoadedRewardVideo() : ads.IsLoadedInterstitial();
        if (!ready)
        {
            waited += Time.UnscaledDeltaTime;
            if (waited < GiveUpSeconds) return;
            Debug.LogWarning($"ShowAdWhenTitleIsUp: no {format} advertisement was ready after {GiveUpSeconds} s; nothing is shown.");
        }
        else if (format == AdFormat.Rewarded)
        {
            ads.ShowRewardVideo(AdRewardType.Avatar, ActionExtensions.EmptyActionBool);
        }
        else
        {
            AdMediation.Current.ShowInterstitial(AppSettings.InterstitialAdUnitId);
        }
        Destroy(GameObject);
    }
}
