using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Keeps the remote settings the game hears of: the store version and the interstitial pacing.
/// The game itself does not act on them (the interstitial interval is the ad manager's own).
/// </summary>
public sealed class URemoteManager : SingletonBehaviour<URemoteManager>
{
    public const string DEFAULT_VERSION_CODE = "0.1.0";
    public const int DEFAULT_AD_INTERVAL = 150;
    public const int DEFAULT_AD_SKIP = 2;

    public const string AppVersionAndroidKey = "app_version_android";
    public const string AdIntervalKey = "ad_interval";
    public const string AdSkipKey = "ad_skip";

    // ---- run time ----
    public string remoteVersionCodeIOS = DEFAULT_VERSION_CODE;
    public string remoteVersionCodeAndroid = DEFAULT_VERSION_CODE;
    public int remoteAdInterval = DEFAULT_AD_INTERVAL;
    public int remoteAdSkip = DEFAULT_AD_SKIP;
    Action? onUpdated;

    /// <summary>Updates heard so far.</summary>
    public int UpdateCount { get; private set; }

    // Its first frame subscribes; the service answers once the values are in.
    protected override void Start()
    {
        base.Start();
        RemoteSettings.Subscribe(onUpdated ??= OnUpdated);
    }

    protected override void OnDestroy()
    {
        if (onUpdated is not null) RemoteSettings.Unsubscribe(onUpdated);
        base.OnDestroy();
    }

    void OnUpdated()
    {
        remoteVersionCodeAndroid = RemoteSettings.GetString(AppVersionAndroidKey, DEFAULT_VERSION_CODE);
        remoteAdInterval = RemoteSettings.GetInt(AdIntervalKey, DEFAULT_AD_INTERVAL);
        remoteAdSkip = RemoteSettings.GetInt(AdSkipKey, DEFAULT_AD_SKIP);
        UpdateCount++;
    }

    public string GetRemoteVersionCode() => remoteVersionCodeAndroid;
    public int GetRemoteAdInterval() => remoteAdInterval;
    public int GetRemoteAdSkip() => remoteAdSkip;
}
