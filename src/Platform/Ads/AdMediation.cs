using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The advertising mediation SDK as the game calls it: a key, initialisation with its
/// "initialised" event, and one interstitial and one rewarded unit, each loaded, asked whether
/// it is ready and shown by its ad unit id, answering through its events.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once, on a later frame, when the SDK has taken its key and is ready to load.</summary>
    event Action? SdkInitialized;

    bool IsInitialized { get; }
    AdUnitEvents Interstitial { get; }
    RewardedAdUnitEvents Rewarded { get; }

    void SetSdkKey(string sdkKey);
    /// <summary>Initialises the SDK (no user identifier is given).</summary>
    void InitializeSdk();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    /// <summary>Shows the ready interstitial (no placement, no custom data).</summary>
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    /// <summary>Shows the ready rewarded advertisement (no placement, no custom data).</summary>
    void ShowRewardedAd(string adUnitId);

    void ShowMediationDebugger();
}

/// <summary>
/// Where the game finds the mediation SDK: on the desktop the local stand-in
/// (<see cref="StandInAdNetwork"/>), one per engine runtime, so nothing carries over between runs.
/// </summary>
public static class AdMediation
{
    static IAdMediationSdk? installed;
    static Runtime? installedFor;

    /// <summary>How every new stand-in network fills its advertisements (the host's --ads option).</summary>
    public static AdFill StartFill { get; set; } = AdFill.Fill;

    public static IAdMediationSdk Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (installed is null || !ReferenceEquals(installedFor, runtime))
            {
                installed = new StandInAdNetwork(runtime, StandInSettings.Load().ads) { Fill = StartFill };
                installedFor = runtime;
            }
            return installed;
        }
    }

    /// <summary>The stand-in of the current runtime when that is the SDK in use; null otherwise.</summary>
    public static StandInAdNetwork? StandIn => Current as StandInAdNetwork;

    /// <summary>Replaces the SDK for the current runtime (tests put a recorder or a prepared stand-in here).</summary>
    public static void Install(IAdMediationSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        installed = sdk;
        installedFor = Runtime.Current;
    }
}
